using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// What the copies of one level's templates may cost: the objects and components they hold alive together, and
/// the objects and components spawned in one frame, nested spawns (a copy whose Awake or Update spawns more)
/// included. A template whose copies keep spawning more would otherwise grow until memory runs out, or double
/// every frame; past a bound a spawn throws instead.
/// </summary>
internal sealed class SpawnBudget
{
    public const int MaxObjects = 10_000;

    public const int MaxComponents = 40_000;


    /// <summary>Objects spawned in one frame after the level's first: a breeding template slows to a crawl.</summary>
    public const int MaxObjectsPerFrame = 5_000;

    public const int MaxComponentsPerFrame = 20_000;

    /// <summary>Copies spawned while another copy wakes, one inside the other: a template that spawns itself from Awake would otherwise recurse until the stack overflows.</summary>
    public const int MaxNesting = 100;

    private int depth;

    // The frame the level is built in: pools and copies made ahead there are held to the live bounds only.
    private readonly long buildFrame = Time.FrameCount;

    private readonly List<(SceneObject Root, int Objects, int Components)> copies = new();
    private long alive;
    private long aliveComponents;
    private long pruneAt = 1024;
    private long prunedFrame = -1;
    private long frame = -1;
    private int frameObjects;
    private int frameComponents;

    public long Alive => alive;

    /// <summary>Throws when a copy of this size would pass a bound, counting only copies not destroyed.</summary>
    public void Admit(Template template, int objects, int components)
    {
        if (depth >= MaxNesting)
            throw new InvalidOperationException(
                $"template {template.Name} cannot spawn another copy: copies spawning copies as they wake are nested {depth} deep (at most {MaxNesting})");
        if (frame != Time.FrameCount)
        {
            frame = Time.FrameCount;
            frameObjects = frameComponents = 0;
        }
        if (frame != buildFrame && (frameObjects + objects > MaxObjectsPerFrame || frameComponents + components > MaxComponentsPerFrame))
            throw new InvalidOperationException(
                $"template {template.Name} cannot spawn another copy this frame: the level's templates spawn at most {MaxObjectsPerFrame} objects and {MaxComponentsPerFrame} components a frame");
        // At the bound, at most one look for destroyed copies per frame: thousands of refused spawns may follow.
        bool over = alive + objects > MaxObjects || aliveComponents + components > MaxComponents;
        if (alive + objects > pruneAt || (over && prunedFrame != Time.FrameCount)) Prune();
        if (alive + objects > MaxObjects)
            throw new InvalidOperationException(
                $"template {template.Name} cannot spawn another copy: the level's templates have {alive} objects alive (at most {MaxObjects})");
        if (aliveComponents + components > MaxComponents)
            throw new InvalidOperationException(
                $"template {template.Name} cannot spawn another copy: the level's templates have {aliveComponents} components alive (at most {MaxComponents})");
        // Counted before the copy is built, so spawns its Awake makes see it.
        frameObjects += objects;
        frameComponents += components;
    }

    /// <summary>A copy is being built and woken; spawns made meanwhile are nested in it.</summary>
    public void Enter() => depth++;

    public void Leave() => depth--;

    public void Track(SceneObject root, int objects, int components)
    {
        copies.Add((root, objects, components));
        alive += objects;
        aliveComponents += components;
    }

    // Destroyed copies are dropped only now and then, so a spawn costs nothing in the common case.
    private void Prune()
    {
        copies.RemoveAll(static c => c.Root.IsDestroyed);
        alive = aliveComponents = 0;
        foreach (var c in copies)
        {
            alive += c.Objects;
            aliveComponents += c.Components;
        }
        pruneAt = Math.Max(1024, alive * 2);
        prunedFrame = Time.FrameCount;
    }
}
