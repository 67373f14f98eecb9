using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.FragmentedMaterial;
using Mechanics.Pools;
using Mechanics.Pressing;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.UI;
using UI.GamePlay;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// Plays a replay file headless through the program's own session (the build order's level, the recorded seed,
/// the data folder) and writes down, frame by frame, what a player would have seen of the first level's flow.
/// </summary>
public sealed class ReplayWatch
{
    private LevelController? watched;

    public int StartLevel { get; private set; } = -1;

    public int FinalLevel { get; private set; } = -1;

    /// <summary>The plane allowed finishing while still filling (the fill threshold was passed).</summary>
    public bool FillThresholdPassed { get; private set; }

    /// <summary>The plane allowed finishing after the switch to pressing.</summary>
    public bool PressThresholdPassed { get; private set; }

    public int PressStageStarts { get; private set; }

    public int Completions { get; private set; }

    /// <summary>Frame of the first frame the end panel was up, or -1.</summary>
    public int EndPanelFrame { get; private set; } = -1;

    /// <summary>Frame in which another level replaced the first one, or -1.</summary>
    public int NextLevelFrame { get; private set; } = -1;

    /// <summary>Highest slider value seen while filling and while pressing.</summary>
    public float FillSliderPeak { get; private set; }

    public float PressSliderPeak { get; private set; }

    /// <summary>First frame the finish button was up while the plane was still filling, or -1.</summary>
    public int FillFinishShownFrame { get; private set; } = -1;

    /// <summary>The mold as the press stage began: each segment's fill, and the grains in play.</summary>
    public MoldSnapshot? AtPressStart { get; private set; }

    /// <summary>The mold as the finish began, before the finishing animation moved it.</summary>
    public MoldSnapshot? AtCompletion { get; private set; }

    public static ReplayWatch Play(string replayFile, string dataDir)
    {
        var options = OptionParser.Parse(["--headless", "--replay", replayFile, "--data-dir", dataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        var watch = new ReplayWatch();
        using var session = GameSession.Create(plan, live: null, recordFile: null);
        int frames = session.ReplayLastFrame + HeadlessRunner.ReplayTailFrames;
        for (int frame = 1; frame <= frames; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            watch.Look(session, frame);
        }
        watch.FinalLevel = session.Levels.Loader.ActiveBuildIndex;
        return watch;
    }

    /// <summary>The same watch over the bot playing one level of the build order with a seed, up to its end panel.</summary>
    public static ReplayWatch PlayBot(int level, int seed, string dataDir)
    {
        var options = OptionParser.Parse(["--headless", "--autoplay", "--level", level.ToString(), "--seed", seed.ToString(),
                                          "--data-dir", dataDir]);
        var plan = RunPlan.Resolve(options, interactive: false);
        Screen.Width = plan.Width;
        Screen.Height = plan.Height;
        var watch = new ReplayWatch();
        using var session = GameSession.Create(plan, live: null, recordFile: null, new AutoplayRequest(1, Clumsy: false));
        // Far more frames than any toy takes the bot; a bot that never finishes fails on the watch's findings.
        for (int frame = 1; frame <= 6000 && !session.Bot!.IsDone; frame++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            watch.Look(session, frame);
        }
        watch.FinalLevel = session.Levels.Loader.ActiveBuildIndex;
        return watch;
    }

    private void Look(GameSession session, int frame)
    {
        var controller = LevelController.Instance;
        if (controller is null) return;
        if (watched is null)
        {
            watched = controller;
            StartLevel = session.Levels.Loader.ActiveBuildIndex;
            var plane = controller.VertexMovePlane;
            plane.OnAllowedToFinish += (_, _) =>
            {
                if (plane.IsFillMode) FillThresholdPassed = true;
                else PressThresholdPassed = true;
            };
            controller.OnPressStageStart += (_, _) =>
            {
                PressStageStarts++;
                AtPressStart ??= MoldSnapshot.Take(session.Scene, controller);
            };
            controller.OnLevelCompleted += (_, _) =>
            {
                Completions++;
                AtCompletion ??= MoldSnapshot.Take(session.Scene, controller);
            };
        }
        if (!ReferenceEquals(controller, watched))
        {
            if (NextLevelFrame < 0) NextLevelFrame = frame;
            return;
        }

        if (FillFinishShownFrame < 0 && controller.VertexMovePlane.IsFillMode
            && session.Scene.FindObjectOfType<FinishedCheckbox>() is { } finish
            && finish.SceneObject.GetComponentsInChildren<Button>().Any(b => b.SceneObject.ActiveInHierarchy))
            FillFinishShownFrame = frame;
        if (EndPanelFrame < 0 && session.Scene.FindObjectOfType<FinishedPanel>() is { } panel && panel.SceneObject.ActiveInHierarchy)
            EndPanelFrame = frame;
        // The bar on the screen: a segmented toy shows its drops on a bar of its own while filling.
        Component? bar = session.Scene.FindObjectOfType<PatternFillSlider>() is { } drops && drops.SceneObject.ActiveInHierarchy
            ? drops
            : session.Scene.FindObjectOfType<ProgressSlider>();
        if (bar is not null && bar.SceneObject.ActiveInHierarchy)
        {
            float value = bar.SceneObject.GetComponent<ToyPress.Engine.UI.Slider>()!.Value;
            if (controller.VertexMovePlane.IsFillMode) FillSliderPeak = MathF.Max(FillSliderPeak, value);
            else PressSliderPeak = MathF.Max(PressSliderPeak, value);
        }
    }
}

/// <summary>One grain in play: where it is, whether it has settled (kinematic), its material and size.</summary>
public sealed record GrainState(Vector3 Position, bool Kinematic, Material? Material, float Radius);

/// <summary>One mold segment: its fill count and the world box of its aim collider (the space over it).</summary>
public sealed record SegmentState(string Name, int Fill, Vector3 Min, Vector3 Max)
{
    public bool Holds(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>One small particle of a pressed piece: where it is, its size, and the colour it is drawn in.</summary>
public sealed record BeadState(Vector3 Position, float Radius, bool OwnMaterial, ColorRgba Color);

/// <summary>A pressed piece: where the press left it, and its particles.</summary>
public sealed record ShapeState(Vector3 Position, IReadOnlyList<BeadState> Beads);

/// <summary>One mesh of the progress plane: its vertices in world space, its triangles and its holder's position.</summary>
public sealed record SurfacePart(Vector3[] World, int[] Triangles, Vector3 Origin);

/// <summary>
/// The pattern's segments, the loose grains in play, the pressed pieces, the grains idle in their pools, the
/// container count and the progress plane's vertices in world space (also mesh by mesh, with their triangles).
/// </summary>
public sealed record MoldSnapshot(IReadOnlyList<SegmentState> Segments, IReadOnlyList<GrainState> Grains, IReadOnlyList<ShapeState> Shapes,
    int IdleInPools, int Containers, IReadOnlyList<Vector3> Surface, IReadOnlyList<SurfacePart> SurfaceParts)
{
    public float LowestSurface => Surface.Min(v => v.Y);

    public static MoldSnapshot Take(Scene scene, LevelController controller)
    {
        var segments = scene.FindObjectsOfType<FormDragTarget>().Select(t =>
        {
            var box = t.SceneObject.GetComponent<BoxCollider>()!;
            var centre = t.Transform.Position + box.Center;
            var half = box.Size * t.Transform.LossyScale / 2;
            return new SegmentState(t.SceneObject.Name, t.Fill, centre - half, centre + half);
        }).ToList();
        // A pressed piece's particles are material particles too; they are the piece's, not loose grains.
        var grains = scene.FindObjectsOfType<MaterialParticle>().Where(p => p.GetComponentInParent<PressShape>() is null)
            .Select(p => new GrainState(p.Transform.Position,
                p.ParticleRigidBody.IsKinematic, p.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial,
                p.SceneObject.GetComponent<SphereCollider>()?.Radius ?? 0)).ToList();
        var shapes = scene.FindObjectsOfType<PressShape>().Select(s => new ShapeState(s.Transform.Position,
            s.GetComponentsInChildren<MaterialParticle>().Select(p =>
            {
                var renderer = p.SceneObject.GetComponent<MeshRenderer>();
                return new BeadState(p.Transform.Position, p.SceneObject.GetComponent<SphereCollider>()?.Radius ?? 0,
                    renderer?.HasOwnMaterial ?? false, renderer?.DrawnMaterial?.Color ?? ColorRgba.Clear);
            }).ToList())).ToList();
        int idle = scene.FindObjectsOfType<Pool>().Sum(p => p.ObjectQueue.Count);
        int containers = scene.FindObjectsOfType<FragmentDropToyMaterial>(includeInactive: true).Count;
        var surface = new List<Vector3>();
        var parts = new List<SurfacePart>();
        foreach (var part in controller.VertexMovePlane.Parts)
        {
            var toWorld = part.Transform.LocalToWorldMatrix;
            var world = part.Mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
            surface.AddRange(world);
            parts.Add(new SurfacePart(world, part.Mesh.Triangles.ToArray(), part.Transform.Position));
        }
        return new MoldSnapshot(segments, grains, shapes, idle, containers, surface, parts);
    }
}
