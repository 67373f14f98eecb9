/*
 * Checks that copies made ahead by PreparedCopies behave in a scene like copies spawned on the
 * spot, and that a copy can be given back and taken again. Play runs the same steps with either
 * kind and returns what the WakeLog components wrote, so two runs can be compared entry by entry.
 * WakeLog.Log is static, so it is cleared after the setup, just before the steps under test.
 */
using System.Numerics;
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Tests.Levels;

public class PreparedCopiesTests
{
    private const float Dt = 1f / 60;

    public PreparedCopiesTests() => LevelReader.RegisterAssembly(typeof(WakeLog).Assembly);

    private const string Level = """
    {
      "templates": {
        "toy": { "name": "Toy", "position": [0, 1, 0], "components": [ { "type": "Fixtures.WakeLog", "label": "toy" } ],
          "children": [ { "name": "Wheel", "position": [1, 0, 0], "components": [ { "type": "Fixtures.WakeLog", "label": "wheel" } ] } ] }
      },
      "objects": [ { "name": "First", "components": [ { "type": "Fixtures.WakeLog", "label": "first" } ] } ]
    }
    """;

    private static readonly Vector3 At = new(2, 3, 4);
    /// <summary>
    /// A quarter turn about Y takes the wheel's local (1, 0, 0) to (0, 0, -1), so under a root at
    /// (2, 3, 4) the wheel stands at (2, 3, 3).
    /// </summary>
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    // A copy spawned, or made ahead and taken, after a component made later than the copies were prepared:
    // what the copy and the scene do from that moment for two frames.
    private static List<string> Play(bool prepared)
    {
        var scene = new Scene();
        var toy = LevelReader.Parse(Level, "copies.json").Build(scene).Template("toy").GetComponent<WakeLog>()!;
        scene.Frame(Dt);
        // The copy is made here, before "later" exists, but is taken after it; ordering by
        // creation would wrongly update the copy before "later".
        var copies = prepared ? new PreparedCopies<WakeLog>(toy, 1, scene) : null;
        scene.CreateObject("Later").AddComponent<WakeLog>().label = "later";
        scene.Frame(Dt);
        WakeLog.Log.Clear();

        var copy = copies is not null ? copies.Take(At, Turn) : Templates.Spawn(toy, At, Turn);
        WakeLog.Log.Add($"a root, the last: {ReferenceEquals(scene.Roots[^1], copy.SceneObject)}");
        scene.Frame(Dt);
        scene.Frame(Dt);
        // Returns a new list, because the next Play clears the shared one.
        return new List<string>(WakeLog.Log);
    }

    [Fact]
    public void A_copy_taken_into_play_wakes_placed_starts_and_updates_after_older_components_as_a_spawned_one()
    {
        var spawned = Play(prepared: false);
        // Awake already sees the pose that was asked for, not the template's (0, 1, 0), and both
        // Starts wait for the next frame, where they precede the updates.
        Assert.Equal(new[]
        {
            "toy.Awake at (2.000, 3.000, 4.000)", "toy.OnEnable", "wheel.Awake at (2.000, 3.000, 3.000)", "wheel.OnEnable",
            "a root, the last: True",
            "toy.Start", "wheel.Start", "first.Update", "later.Update", "toy.Update", "wheel.Update",
            "first.Update", "later.Update", "toy.Update", "wheel.Update",
        }, spawned);
        Assert.Equal(spawned, Play(prepared: true));
    }

    [Fact]
    public void A_copy_given_back_sleeps_until_it_is_taken_again_at_its_new_place_last_in_the_scene()
    {
        var scene = new Scene();
        var toy = LevelReader.Parse(Level, "copies.json").Build(scene).Template("toy").GetComponent<WakeLog>()!;
        var copies = new PreparedCopies<WakeLog>(toy, 0, scene);
        // None was made ahead: the first is spawned.
        var copy = copies.Take(Vector3.Zero, Quaternion.Identity);
        scene.Frame(Dt);
        scene.CreateObject("Later").AddComponent<WakeLog>().label = "later";
        copies.Give(copy);
        Assert.False(copy.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, copies.Left);
        // Lets "later" have its Start while the copy sleeps, so that entry is gone before the log
        // is read.
        scene.Frame(Dt);
        WakeLog.Log.Clear();

        Assert.Same(copy, copies.Take(At, Turn));
        Assert.Equal(0, copies.Left);
        Assert.Equal(At, copy.Transform.Position);
        Assert.Same(copy.SceneObject, scene.Roots[^1]);
        scene.Frame(Dt);
        // Awake and Start are missing because the copy had both during its first use; taking it
        // again only enables it.
        Assert.Equal(new[] { "toy.OnEnable", "wheel.OnEnable", "first.Update", "later.Update", "toy.Update", "wheel.Update" }, WakeLog.Log);
    }
}
