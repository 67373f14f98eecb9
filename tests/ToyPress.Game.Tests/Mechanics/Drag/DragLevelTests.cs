/*
 * Plays the level file drag.json from start to end with a scripted finger, checking positions,
 * flags and log lines at set frames. The constructor builds the level into a scene and then points
 * the static pointer at the script; a test places presses by projecting world points to pixels and
 * runs the scene up to a frame. Pointer, log and physics layers are static and outlive a test, so
 * the set-up and Dispose reset them between tests.
 */
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>The drag playground level, played with a scripted finger.</summary>
public sealed class DragLevelTests : IDisposable
{
    private readonly Scene scene = new();
    private readonly ScriptedPointer script = new();
    private readonly LoadedLevel level;

    public DragLevelTests()
    {
        // Registered before the file is read, because the level's objects carry components from
        // this assembly.
        LevelReader.RegisterAssembly(typeof(DragObject).Assembly);
        level = LevelReader.ReadFile(Path.Combine(RepositoryRoot(), "levels", "dev", "drag.json")).Build(scene);
        Pointer.Reset();
        Pointer.Source = script;
        DebugLog.Clear();
    }

    public void Dispose()
    {
        // Detaches the script and clears the pointer's state, so that the next test does not start
        // with this one's finger.
        Pointer.Source = null;
        Pointer.Reset();
        scene.Clear();
        ToyPress.Engine.Physics.Layers.Reset();
    }

    private Vector2 Pixel(Vector3 world)
    {
        // Needs the level to be built, as the main camera comes with it. The depth in the third
        // component is dropped.
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The frame is absolute, not a count to add: a number already reached runs nothing.
    /// </summary>
    private void RunTo(int frame)
    {
        while (Time.FrameCount < frame) scene.Frame(1f / 60);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first folder holding the solution file, so
        // the level is found whatever the build's output path.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ToyPress.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no ToyPress.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheReleaseToolDraggedOntoTheTargetPressesThereAndAwayFromItGoesHome()
    {
        var tool = level.Object("releaseTool");
        var drag = tool.GetComponent<DragObject>()!;
        var aim = level.Object("releaseAim");
        var home = tool.Transform.Position;

        // First drag: released over the table, away from the target.
        script.At(1, true, Pixel(home + new Vector3(0, 0.45f, 0)));
        script.At(60, true, Pixel(new Vector3(-1.5f, 0.25f, 1)));
        script.At(80, false, Pixel(new Vector3(-1.5f, 0.25f, 1)));
        RunTo(75);
        // Checked with the finger still down: the instrument has already measured away from the
        // target, so the aim is hidden and tapping is closed.
        Assert.False(aim.ActiveSelf);
        Assert.False(drag.CanBeTaped);
        RunTo(90);
        Assert.Equal(home, tool.Transform.Position);
        Assert.Empty(DebugLog.Lines);

        // Second drag: released over the target area, where it presses.
        script.At(100, true, Pixel(home + new Vector3(0, 0.45f, 0)));
        script.At(160, true, Pixel(new Vector3(0, 0.25f, 4)));
        script.At(180, false, Pixel(new Vector3(0, 0.25f, 4)));
        RunTo(175);
        Assert.True(aim.ActiveSelf);
        Assert.True(drag.CanBeTaped);
        RunTo(180);
        Assert.Equal(new[] { "Tap Actions Started" }, DebugLog.Lines);
        // The flag stays closed while the press action moves the tool, and is open again by frame
        // 260.
        Assert.False(drag.CanBeDragedOrTaped);
        RunTo(260);
        Assert.True(drag.CanBeDragedOrTaped);
        // The 0.25 height of the points aimed at plus one unit of carried height.
        Assert.Equal(1.25f, tool.Transform.Position.Y, 3);
    }

    [Fact]
    public void TheWaitCubeHeldStillTurnsItsLid()
    {
        var cube = level.Object("waitCube");
        var lid = level.Object("waitLid");
        script.At(1, true, Pixel(cube.Transform.Position + new Vector3(0, 0.4f, 0)));

        // The finger is never lifted. With the default times the hold begins in frame 49 and the
        // one-second wait ends about 60 frames later, so the tap action is still under way here.
        RunTo(140);

        Assert.Contains("Coroutine Ended With Tap Action", DebugLog.Lines);
        Assert.False(cube.GetComponent<DragObject>()!.CanBeDragedOrTaped);
        RunTo(200);
        Assert.Contains("UP", DebugLog.Lines);
        Assert.True(cube.GetComponent<DragObject>()!.CanBeDragedOrTaped);
        // The lid is back at its starting rotation. The absolute value is needed because a
        // quaternion and its negative describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, lid.Transform.Rotation)) > 0.9999f);
    }
}
