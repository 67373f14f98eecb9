/*
 * Checks templates and their copies: where the references in a copy point, what copies share, when
 * they wake, where they stand and how they end. Most steps start from Load, which parses Level and
 * builds it into the test's scene; the level switch goes through a LevelLoader, and the physics
 * test brings its own text. LifeLog.Log is static, so the constructor empties it, and tests that
 * check a later step clear it again just before.
 */
using System.Numerics;
using Fixtures;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Tests.Levels;

public class TemplateTests
{
    private readonly Scene scene = new();

    public TemplateTests()
    {
        LevelReader.RegisterAssembly(typeof(Gadget).Assembly);
        LifeLog.Log.Clear();
    }

    /// <summary>
    /// In toy, the root and the wheel refer to each other, to the level object spot and to the
    /// template itself, so one copy shows each kind of reference. The holder object takes "$toy"
    /// once as a Template and once as the Gadget on its root.
    /// </summary>
    private const string Level = """
    {
      "templates": {
        "toy": { "name": "Toy", "id": "root", "position": [0, 1, 0],
          "components": [
            { "type": "Fixtures.Gadget", "partner": "@wheel", "anchor": "@self", "target": "@spot", "weights": [1, 2],
              "slots": [ { "name": "s", "gadget": "@wheel" } ], "prefab": "$toy" },
            { "type": "Fixtures.LifeLog", "label": "root", "other": "@wheel" } ],
          "children": [ { "id": "wheel", "name": "Wheel", "position": [1, 0, 0],
            "components": [ { "type": "Fixtures.Gadget", "partner": "@root" },
                            { "type": "Fixtures.LifeLog", "label": "wheel", "other": "@root" } ] } ] }
      },
      "objects": [
        { "id": "spot", "name": "Spot" },
        { "id": "holder", "name": "Holder", "components": [ { "type": "Fixtures.Gadget", "spawn": "$toy", "prefab": "$toy" } ] }
      ]
    }
    """;

    private LoadedLevel Load() => LevelReader.Parse(Level, "templates.json").Build(scene);

    [Fact]
    public void A_copy_points_into_itself_and_to_the_level_objects_it_names()
    {
        var level = Load();
        var copy = level.Template("toy").Spawn(scene);
        var root = copy.GetComponent<Gadget>()!;
        var wheel = copy.Transform.GetChild(0).SceneObject.GetComponent<Gadget>()!;

        Assert.Same(wheel, root.partner);
        Assert.Same(root, wheel.partner);
        Assert.Same(copy.Transform, root.anchor);
        Assert.Same(wheel, root.slots[0].gadget);
        // The spot object lies outside the template's tree, so it is not copied and the reference
        // goes to the level's own object.
        Assert.Same(level.Object("spot"), root.target);
        // A template's reference to itself stays the template, so copies can spawn more copies.
        Assert.Same(level.Template("toy").GetComponent<Gadget>(), root.prefab);
    }

    [Fact]
    public void Copies_share_nothing_mutable()
    {
        var toy = Load().Template("toy");
        var a = toy.Spawn(scene).GetComponent<Gadget>()!;
        var b = toy.Spawn(scene).GetComponent<Gadget>()!;
        Assert.NotSame(a, b);
        Assert.NotSame(a.weights, b.weights);
        Assert.NotSame(a.slots[0], b.slots[0]);
        a.weights.Add(3);
        Assert.Equal(new[] { 1f, 2f }, b.weights);
        // This third copy is made after the change to a, so it shows that the template's own list
        // was not touched either.
        Assert.Equal(new[] { 1f, 2f }, toy.Spawn(scene).GetComponent<Gadget>()!.weights);
    }

    [Fact]
    public void A_copy_wakes_once_every_component_of_it_is_filled()
    {
        var toy = Load().Template("toy");
        scene.Frame(1f / 60);
        // Drops what building the level wrote, so only the spawn is left in the log.
        LifeLog.Log.Clear();
        toy.Spawn(scene);
        // Both constructors run before the first Awake, so the root already sees the wheel's label
        // and the wheel sees the root's.
        Assert.Equal(new[] { "new", "new", "root.Awake(other=wheel)", "root.OnEnable", "wheel.Awake(other=root)", "wheel.OnEnable" },
            LifeLog.Log);
    }

    [Fact]
    public void The_template_itself_never_wakes_and_is_not_in_the_scene()
    {
        var level = Load();
        scene.Frame(1f / 60);
        Assert.DoesNotContain(LifeLog.Log, l => l.Contains("Awake"));
        Assert.Equal(new[] { "Spot", "Holder" }, scene.EnumerateObjects().Select(o => o.Name));
        // Even a search that includes inactive objects finds nothing, so the template is outside
        // the scene and not merely switched off in it.
        Assert.Null(scene.FindObjectOfType<LifeLog>(includeInactive: true));
        var root = level.Template("toy").Root;
        Assert.False(root.ActiveInHierarchy);
        // It still carries its level data, references into its own tree included.
        var log = root.GetComponent<LifeLog>()!;
        Assert.Equal("root", log.label);
        Assert.Same(root.Transform.GetChild(0).SceneObject.GetComponent<LifeLog>(), log.other);
    }

    [Fact]
    public void Spawning_at_a_pose_under_a_parent_places_the_copy_in_the_world()
    {
        var level = Load();
        var parent = level.Object("spot");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = level.Template("toy").Spawn(new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The pose is in world space: under a parent at (10, 0, 0) the copy still stands at (1, 2,
        // 3), not at (11, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The wheel keeps its local offset (1, 0, 0) from the root.
        Assert.Equal(new Vector3(2, 2, 3), copy.Transform.GetChild(0).Position);

        var plain = level.Template("toy").Spawn(scene);
        // Without a pose, the position written in the template is used.
        Assert.Equal(new Vector3(0, 1, 0), plain.Transform.Position);
        Assert.Equal("Toy", plain.Name);
    }

    [Fact]
    public void Spawning_from_a_template_component_returns_the_copy_of_that_component()
    {
        var level = Load();
        // The prefab field holds the Gadget inside the template, so spawning from it has to copy
        // the whole tree and then return the matching component.
        var original = level.Object("holder").GetComponent<Gadget>()!.prefab!;
        Assert.True(Templates.IsTemplate(original));

        var copy = Templates.Spawn(original, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.NotSame(original, copy);
        Assert.False(Templates.IsTemplate(copy));
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 5, 0), copy.Transform.Position);
        Assert.Same(copy.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Gadget>(), copy.partner);
        // The holder's own Gadget belongs to a level object and not to a template, so it is
        // refused.
        Assert.Throws<ArgumentException>(() => Templates.Spawn(level.Object("holder").GetComponent<Gadget>()!));
    }

    [Fact]
    public void Copies_spawned_inside_a_frame_start_next_frame_and_die_with_the_level()
    {
        var loader = new LevelLoader(scene);
        loader.LoadFromString(Level, "templates.json");
        scene.Frame(1f / 60);
        loader.Current!.Template("toy").Spawn(scene);
        scene.Frame(1f / 60);
        LifeLog.Log.Clear();

        loader.LoadFromString(Level, "templates.json");
        scene.Frame(1f / 60);
        // No level object has a LifeLog, as spot has no components and holder only a Gadget, so
        // both entries come from the spawned copy. The template's own LifeLogs write none.
        Assert.Equal(new[] { "root.OnDestroy", "wheel.OnDestroy" }, LifeLog.Log.Where(l => l.EndsWith("OnDestroy")));
        Assert.Equal(new[] { "Spot", "Holder" }, scene.EnumerateObjects().Select(o => o.Name));
    }

    [Fact]
    public void Only_copies_of_a_physical_template_take_part_in_physics()
    {
        var level = LevelReader.Parse("""
        { "templates": { "ball": { "position": [0, 3, 0], "components": [ { "type": "SphereCollider", "radius": 0.2 }, { "type": "Rigidbody" } ] } },
          "objects": [ { "id": "floor", "components": [ { "type": "BoxCollider", "size": [10, 0.2, 10] } ] } ] }
        """, "balls.json").Build(scene);
        scene.Frame(1f / 60);
        // The ball template is placed at height 3, between the ray's start and the floor, so
        // hitting the floor shows that the template has no collider in play.
        Assert.True(Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(level.Object("floor"), hit.Collider.SceneObject);

        var ball = level.Template("ball").Spawn(scene);
        // Thirty frames are half a second, time enough for the ball to fall from 3 to below 2.9.
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60);
        Assert.True(ball.Transform.Position.Y < 2.9f, ball.Transform.Position.ToString());
        // The template has a Rigidbody too, but it does not fall with its copy.
        Assert.Equal(3f, level.Template("ball").Root.Transform.Position.Y);
        // The same ray now meets the copy before it reaches the floor.
        Assert.True(Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(ball, hit.Collider.SceneObject);
    }
}
