/*
 * Loads small levels from JSON text and checks how Pool, PoolObject and PoolManager create, hand
 * out, take back and look up pooled objects. Tests go through Build, which fills one level text
 * with the templates, capacity, manager entries or extra objects a case needs, then read the pool
 * through PoolOf. Objects live in the scene field, while PoolManager.Instance is static and would
 * carry over to the next test, so Dispose clears the scene.
 */
using Mechanics.Guid;
using Mechanics.Pools;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Pools;

public sealed class PoolTests : IDisposable
{
    private readonly Scene scene = new();

    /// <summary>
    /// The string arguments are spliced into the JSON as they are: originals and entries are array
    /// contents with their own quotes and commas, and extra must start with a comma because it
    /// follows the last object.
    /// </summary>
    private LoadedLevel Build(string originals, int capacity, string entries = "{ \"guidAsset\": \"#sand\", \"pool\": \"@pool\" }",
        string extra = "")
    {
        // A fixed seed makes draws from GameRandom repeat from run to run.
        GameRandom.SetSeed(3);
        // With two dollar signs the single braces are plain JSON and only double braces insert a
        // value.
        var json = $$"""
        {
          "assets": {
            "red": { "kind": "material", "color": [1, 0, 0, 1] },
            "sand": { "kind": "guid" }, "salt": { "kind": "guid" }
          },
          "templates": {
            "a": { "name": "A", "position": [0, 1, 0], "components": [
              { "type": "SphereCollider", "radius": 0.1 }, { "type": "Rigidbody" },
              { "type": "MeshRenderer", "sharedMaterial": "#red" }, { "type": "Mechanics.Pools.PoolObject" } ] },
            "b": { "name": "B", "components": [ { "type": "Mechanics.Pools.PoolObject" } ] }
          },
          "objects": [
            { "id": "box", "position": [5, 0, 0] },
            { "id": "pool", "components": [
              { "type": "Mechanics.Pools.Pool", "originalObjects": [ {{originals}} ], "capacity": {{capacity}}, "container": "@box" } ] },
            { "id": "other", "components": [
              { "type": "Mechanics.Pools.Pool", "originalObjects": [ "$b" ], "capacity": 1, "container": "@box" } ] },
            { "id": "manager", "components": [ { "type": "Mechanics.Pools.PoolManager", "poolInstances": [ {{entries}} ] } ] }
            {{extra}}
          ]
        }
        """;
        return LevelReader.Parse(json, "pools.json").Build(scene);
    }

    private static Pool PoolOf(LoadedLevel level, string id = "pool") => level.Object(id).GetComponent<Pool>()!;

    public void Dispose() => scene.Clear();

    [Fact]
    public void APoolMakesItsCopiesAtCreationAndParksThemInactiveUnderItsContainer()
    {
        var level = Build("\"$a\", \"$b\"", 3);
        var pool = PoolOf(level);
        var box = level.Object("box").Transform;

        Assert.Equal(3, pool.ObjectQueue.Count);
        Assert.All(pool.ObjectQueue, o =>
        {
            Assert.False(o.SceneObject.ActiveSelf);
            Assert.Same(box, o.Transform.Parent);
            Assert.Same(pool, o.Pool);
            Assert.Contains(o.SceneObject.Name, new[] { "A", "B" });
        });
        // The box stands at (5, 0, 0) and template A at (0, 1, 0), so a copy belongs at (5, 1, 0).
        // Three copies may all be of B, and then there is no position to check.
        var a = pool.ObjectQueue.FirstOrDefault(o => o.SceneObject.Name == "A");
        // A copy keeps its template's own place relative to the container.
        if (a is not null) Assert.Equal(new System.Numerics.Vector3(5, 1, 0), a.Transform.Position);
    }

    [Fact]
    public void WithOneTemplateEveryCopyIsOfIt()
    {
        var pool = PoolOf(Build("\"$b\"", 5));
        Assert.All(pool.ObjectQueue, o => Assert.Equal("B", o.SceneObject.Name));
    }

    [Fact]
    public void PullTakesTheOldestIdleActiveAndAnEmptyPoolGrowsByOne()
    {
        // Capacity 0 is accepted and leaves nothing parked, so the first two pulls must each
        // create an object.
        var pool = PoolOf(Build("\"$b\"", 0));
        Assert.Empty(pool.ObjectQueue);

        var first = pool.Pull()!;
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Empty(pool.ObjectQueue);
        var second = pool.Pull()!;
        Assert.NotSame(first, second);

        // The order of these pushes decides the order of the pulls below: first in, first out.
        first.Push();
        second.Push();
        Assert.Same(first, pool.Pull());
        Assert.Same(second, pool.Pull());
    }

    [Fact]
    public void APushedObjectIsQueuedOnceEvenWhenPushedTwice()
    {
        var pool = PoolOf(Build("\"$b\"", 1));
        var o = pool.Pull()!;
        o.Push();
        // If this second push queued the object again, two later pulls would hand the same object
        // to two users. With one entry, the second pull finds the queue empty and makes a new
        // object.
        o.Push();
        Assert.Single(pool.ObjectQueue);
        Assert.Same(o, pool.Pull());
        Assert.NotSame(o, pool.Pull());
    }

    [Fact]
    public void APulledObjectKeepsThePhysicsStateAndMaterialItWasPushedWith()
    {
        // Capacity 1 with a single push means the next pull must return the same object, so its
        // state can be compared before and after.
        var level = Build("\"$a\"", 1);
        var pool = PoolOf(level);
        var o = pool.Pull()!;
        var body = o.GetComponent<Rigidbody>()!;
        var material = o.GetComponent<MeshRenderer>()!.SharedMaterial;
        body.IsKinematic = true;
        body.Mass = 2.5f;
        // Frames run while the object is in use, parked and in use again, so a reset by the scene
        // or the physics in any of these phases would show.
        scene.Frame(1f / 60);

        o.Push();
        scene.Frame(1f / 60);
        var again = pool.Pull()!;
        scene.Frame(1f / 60);

        Assert.Same(o, again);
        Assert.True(body.IsKinematic);
        Assert.Equal(2.5f, body.Mass);
        Assert.Same(material, again.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void APoolWithoutTemplatesMakesNothingAndPullsNothing()
    {
        // An empty template array loads without error. The capacity of 4 then has nothing to copy,
        // and Pull returns null instead of growing the pool.
        var pool = PoolOf(Build("", 4));
        Assert.Empty(pool.ObjectQueue);
        Assert.Null(pool.Pull());
    }

    [Fact]
    public void PushWithoutAnOwningPoolDoesNothing()
    {
        // This object was added by hand and no pool made it, so Push has no queue to return it to
        // and must leave it active.
        var stray = scene.CreateObject("Stray").AddComponent<PoolObject>();
        stray.Push();
        Assert.True(stray.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheManagerFindsPoolsByTheSameIdentityAssetOnly()
    {
        // The order matters: index 0 is salt without a pool, index 1 is sand with the main pool,
        // and index 2 is sand again with the other pool, which must lose to index 1.
        var level = Build("\"$b\"", 2,
            "{ \"guidAsset\": \"#salt\" }, { \"guidAsset\": \"#sand\", \"pool\": \"@pool\" }, { \"guidAsset\": \"#sand\", \"pool\": \"@other\" }");
        var manager = PoolManager.Instance!;
        // The identities are taken from the loaded entries, since matching is by reference and a
        // new GuidAsset would not be found.
        var sand = level.Object("manager").GetComponent<PoolManager>()!.Get("poolInstances") as List<PoolInstance>;
        var sandId = sand![1].Guid!;
        var saltId = sand[0].Guid!;
        var lookalike = new GuidAsset();

        Assert.IsType<GuidAsset>(sandId);
        Assert.True(manager.CheckPool(sandId));
        // CheckPool tells whether an entry has the identity, not whether it can serve: salt passes
        // here, yet GetPoolObject returns null for it below.
        Assert.True(manager.CheckPool(saltId));
        Assert.False(manager.CheckPool(lookalike));
        Assert.False(manager.CheckPool(null));
        // The first entry with the identity serves; one without a pool answers nothing.
        Assert.Same(PoolOf(level), manager.GetPoolObject(sandId)!.Pool);
        Assert.Null(manager.GetPoolObject(saltId));
        Assert.Null(manager.GetPoolObject(lookalike));
    }

    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstStays()
    {
        var level = Build("\"$b\"", 1, extra: ", { \"id\": \"second\", \"components\": [ { \"type\": \"Mechanics.Pools.PoolManager\" } ] }");
        var first = level.Object("manager").GetComponent<PoolManager>();
        Assert.Same(first, PoolManager.Instance);
        // The whole scene object goes, not just its manager component, so anything else placed on
        // it would be lost too.
        Assert.True(level.Object("second").IsDestroyed);
    }

    [Fact]
    public void TheNextLevelsManagerRegistersOnceTheOldOneIsGone()
    {
        var old = Build("\"$b\"", 1).Object("manager").GetComponent<PoolManager>();
        // The clear must come before the second Build. With the old manager still registered, the
        // new one would destroy itself as a duplicate.
        scene.Clear();
        var fresh = Build("\"$b\"", 1).Object("manager").GetComponent<PoolManager>();
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, PoolManager.Instance);
    }

    [Fact]
    public void ACapacityBeyondTheBoundIsRefusedWithItsPath()
    {
        var e = Assert.Throws<LevelDataException>(() => Build("\"$b\"", 1_000_000));
        // Indexes in the path count from zero: objects[1] is the pool, after the box, and
        // components[0] is its Pool component.
        Assert.Contains("pools.json: objects[1].components[0] (Mechanics.Pools.Pool).capacity: 1000000 is out of range", e.Message);
    }
}
