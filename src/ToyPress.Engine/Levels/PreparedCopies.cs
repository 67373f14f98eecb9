using System.Numerics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Copies of a template's component made ahead, while the level starts, and taken into play one at a time: a copy of
/// hundreds of objects built in the middle of play would leave as much garbage. A taken copy is as one spawned at that
/// moment: placed first, then woken, a root of the scene whose components come last in creation order. Once none is
/// left, <see cref="Take"/> spawns as before.
/// </summary>
public sealed class PreparedCopies<T> where T : Component
{
    private readonly T original;
    private readonly SceneObject holder;
    private readonly Queue<T> ready;

    /// <summary>Makes <paramref name="count"/> copies under an inactive object of the original's scene-to-be.</summary>
    public PreparedCopies(T original, int count, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        this.original = original;
        ready = new Queue<T>(count);
        holder = scene.CreateObject("Prepared copies of " + original.Name);
        holder.SetActive(false);
        for (int i = 0; i < count; i++) ready.Enqueue(Templates.Spawn(original, holder.Transform));
    }

    /// <summary>Copies still waiting.</summary>
    public int Left => ready.Count;

    /// <summary>
    /// Takes back a copy this gave out, to be given out again as a new one: it goes inactive under the holder now and
    /// wakes again when taken. Only for copies whose components start afresh when enabled (their Awake and Start do
    /// not run again), such as a spent burst of particles.
    /// </summary>
    public void Give(T copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed || holder.IsDestroyed) return;
        var root = copy.Transform;
        while (root.Parent is { } up) root = up;
        if (root == holder.Transform) return;
        root.SetParent(holder.Transform, keepWorld: true);
        ready.Enqueue(copy);
    }

    /// <summary>A copy at a world pose under <paramref name="parent"/> (a root without one), as <see cref="Templates.Spawn{T}(T, Vector3, Quaternion, Transform?)"/> makes one.</summary>
    public T Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        while (ready.Count > 0)
        {
            var copy = ready.Dequeue();
            if (copy.IsDestroyed || holder.IsDestroyed) continue;
            var root = copy.Transform;
            while (root.Parent is { } up && up != holder.Transform) root = up;
            if (root.Parent != holder.Transform) continue;
            root.SetPositionAndRotation(position, rotation);
            root.SceneObject.Scene.Renew(root.SceneObject);
            // Out of the inactive holder: it wakes here, placed, as a spawned copy wakes at the end of its spawn.
            root.SetParent(parent, keepWorld: true);
            return copy;
        }
        return Templates.Spawn(original, position, rotation, parent);
    }
}
