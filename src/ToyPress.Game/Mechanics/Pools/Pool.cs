using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Mechanics.Pools;

/// <summary>
/// Reusable copies of one or more templates. Copies are made when the level is created and wait
/// inactive under <c>container</c>; a pull hands out the one idle longest, a push takes it back.
/// </summary>
public sealed class Pool : Component
{
    /// <summary>
    /// Copies made up front; a bound on what one level file can make a pool allocate. Two pools of this many grains
    /// take about 45 ms more to load and 30 MB; idle copies cost nothing a frame.
    /// </summary>
    public const int MaxCapacity = 2000;

    [LevelData] private List<PoolObject> originalObjects = new();
    [LevelData, LevelRange(0, MaxCapacity)] private int capacity = 0;
    [LevelData, LevelRequired] private SceneObject container = null!;
    private Queue<PoolObject> objectQueue = new();

    public int Capacity => capacity;

    public Queue<PoolObject> ObjectQueue
    {
        get => objectQueue;
        set => objectQueue = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void Awake() => Initialize();

    private void Initialize()
    {
        for (int i = 0; i < capacity; i++) CreatePoolObject();
    }

    /// <summary>Makes one idle copy; a pool without templates makes nothing.</summary>
    private PoolObject? CreatePoolObject()
    {
        int n = originalObjects.Count;
        if (n == 0) return null;
        int drawn = GameRandom.Range(0, n);
        var original = originalObjects[n >= 2 ? drawn : 0];
        if (original is null) return null;
        var copy = Templates.Spawn(original, container.Transform);
        copy.Initialize(this);
        copy.Push();
        return copy;
    }

    /// <summary>Queues the object as idle and parents it under the container; the caller deactivates it.</summary>
    public void Push(PoolObject poolObject)
    {
        ArgumentNullException.ThrowIfNull(poolObject);
        // A second push of an idle object would queue it twice and hand the same grain out to two users.
        if (poolObject.IsIdle || !poolObject.IsPresent()) return;
        poolObject.IsIdle = true;
        objectQueue.Enqueue(poolObject);
        poolObject.Transform.SetParent(container.Transform, keepWorld: true);
    }

    /// <summary>The object idle longest, active; one more copy is made when none is idle. Its state is as it was pushed.</summary>
    public PoolObject? Pull()
    {
        if (objectQueue.Count == 0) CreatePoolObject();
        while (objectQueue.Count > 0)
        {
            var next = objectQueue.Dequeue();
            next.IsIdle = false;
            // Only a destroyed level part can end here; it is dropped, not handed out.
            if (!next.IsPresent()) continue;
            next.Activate();
            return next;
        }
        return null;
    }
}
