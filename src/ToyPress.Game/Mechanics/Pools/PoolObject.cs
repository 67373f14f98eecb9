using ToyPress.Engine.Core;

namespace Mechanics.Pools;

/// <summary>Marks a scene object as owned by a pool, so whoever holds it can give it back.</summary>
public class PoolObject : Component
{
    private Pool? pool;

    public Pool? Pool => pool;

    /// <summary>Set by the pool while the object waits in its queue; a second push must not queue it twice.</summary>
    internal bool IsIdle { get; set; }

    /// <summary>Back to the pool, inactive, under the pool's container; nothing happens without a pool.</summary>
    public virtual void Push()
    {
        if (!pool.IsPresent()) return;
        pool.Push(this);
        Deactivate();
    }

    public virtual void Activate() => SceneObject.SetActive(true);

    public virtual void Deactivate() => SceneObject.SetActive(false);

    public virtual void Initialize(Pool pool) => this.pool = pool;
}
