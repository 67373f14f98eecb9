using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// How many objects the copies of one level's templates may hold alive together. A template whose copies keep
/// spawning more would otherwise grow until memory runs out; past the bound a spawn throws instead.
/// </summary>
internal sealed class SpawnBudget
{
    public const int MaxObjects = 100_000;

    private readonly List<(SceneObject Root, int Objects)> copies = new();
    private long alive;
    private long pruneAt = 1024;
    private long prunedFrame = -1;

    public long Alive => alive;

    /// <summary>Throws when a copy of this many objects would pass the bound, counting only copies not destroyed.</summary>
    public void Admit(Template template, int objects)
    {
        // At the bound, at most one look for destroyed copies per frame: thousands of refused spawns may follow.
        if (alive + objects > pruneAt || (alive + objects > MaxObjects && prunedFrame != Time.FrameCount)) Prune();
        if (alive + objects > MaxObjects)
            throw new InvalidOperationException(
                $"template {template.Name} cannot spawn another copy: the level's templates have {alive} objects alive (at most {MaxObjects})");
    }

    public void Track(SceneObject root, int objects)
    {
        copies.Add((root, objects));
        alive += objects;
    }

    // Destroyed copies are dropped only now and then, so a spawn costs nothing in the common case.
    private void Prune()
    {
        copies.RemoveAll(static c => c.Root.IsDestroyed);
        alive = 0;
        foreach (var c in copies) alive += c.Objects;
        pruneAt = Math.Max(1024, alive * 2);
        prunedFrame = Time.FrameCount;
    }
}
