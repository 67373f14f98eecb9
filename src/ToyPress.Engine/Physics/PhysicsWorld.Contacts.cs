using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Library contacts (one per shape pair) that began or ended during the step.
    private readonly HashSet<(ulong, ulong)> begunKeys = new();
    private readonly HashSet<(ulong, ulong)> endedKeys = new();

    // Solid touches by collider pair, counting the shape contacts behind each.
    private readonly Dictionary<ColliderPair, int> touching = new();
    private readonly Dictionary<ColliderPair, int> touchChanges = new();
    private readonly HashSet<ColliderPair> touchBegun = new();
    private readonly List<ColliderPair> newTouches = new();

    // Touches whose shapes were rebuilt (a resize): the library drops their contacts silently and
    // makes new ones (a new shape takes a step or two to meet its neighbours); a pair that begins
    // again within three steps of that is the same touch.
    private readonly Dictionary<ColliderPair, long> suspended = new();
    private readonly List<ColliderPair> expired = new();

    // Trigger overlaps: (trigger, other) in id order, from the last pass and this one.
    private HashSet<ColliderPair> overlaps = new();
    private HashSet<ColliderPair> overlapsNow = new();
    private readonly List<ColliderPair> newOverlaps = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        begunKeys.Add((key.Key1, key.Key2));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        endedKeys.Add((key.Key1, key.Key2));
    }

    private bool TryPair((ulong, ulong) key, out ColliderPair pair)
    {
        pair = default;
        if (!shapeOwners.TryGetValue(key.Item1, out var a) || !shapeOwners.TryGetValue(key.Item2, out var b)) return false;
        if (a == b) return false;
        pair = ColliderPair.Of(a, b);
        return true;
    }

    private void CollectContacts()
    {
        newTouches.Clear();
        ExpireSuspended();
        if (begunKeys.Count == 0 && endedKeys.Count == 0) return;
        touchChanges.Clear();
        touchBegun.Clear();
        foreach (var key in begunKeys)
        {
            if (!TryPair(key, out var pair)) continue;
            touchChanges[pair] = touchChanges.GetValueOrDefault(pair) + 1;
            touchBegun.Add(pair);
        }
        foreach (var key in endedKeys)
        {
            if (!TryPair(key, out var pair)) continue;
            touchChanges[pair] = touchChanges.GetValueOrDefault(pair) - 1;
        }
        begunKeys.Clear();
        endedKeys.Clear();
        foreach (var (pair, change) in touchChanges)
        {
            int before = touching.GetValueOrDefault(pair);
            int after = Math.Max(0, before + change);
            if (after > 0) touching[pair] = after;
            else touching.Remove(pair);
            // A touch that begins and ends within one step still counts as a touch.
            if (before == 0 && touchBegun.Contains(pair) && !suspended.Remove(pair)) newTouches.Add(pair);
        }
        newTouches.Sort(ColliderPair.Compare);
    }

    /// <summary>Finds what overlaps each trigger, with an exact shape test; new pairs become trigger events.</summary>
    private void FindTriggerOverlaps()
    {
        newOverlaps.Clear();
        overlapsNow.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.Live || trigger.IsDestroyed || trigger.Body is null) continue;
            var triggerRb = trigger.FindRigidbody();
            var tb = trigger.Body.Jitter;
            int layer = trigger.SceneObject.Layer;
            foreach (var ts in trigger.Shapes)
            {
                candidates.Clear();
                var box = ts.WorldBoundingBox;
                tree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape other || !shapeOwners.TryGetValue(other.ShapeId, out var c)) continue;
                    if (c == trigger || c.IsTrigger || c.IsDestroyed || !c.Live || c.Body is null) continue;
                    var otherRb = c.Body.Owner ?? c.FindRigidbody();
                    if (triggerRb is null && otherRb is null) continue;
                    if (triggerRb is not null && triggerRb == otherRb) continue;
                    if (!Layers.Collide(layer, c.SceneObject.Layer)) continue;
                    var pair = new ColliderPair(trigger, c);
                    if (overlapsNow.Contains(pair)) continue;
                    var ob = other.RigidBody;
                    var tOrientation = tb.Orientation;
                    var oOrientation = ob.Orientation;
                    var tPosition = tb.Position;
                    var oPosition = ob.Position;
                    if (!NarrowPhase.Overlap(ts, other, tOrientation, oOrientation, tPosition, oPosition)) continue;
                    overlapsNow.Add(pair);
                    if (!overlaps.Contains(pair)) newOverlaps.Add(pair);
                }
            }
        }
        (overlaps, overlapsNow) = (overlapsNow, overlaps);
        newOverlaps.Sort(ColliderPair.Compare);
    }

    private void ExpireSuspended()
    {
        if (suspended.Count == 0) return;
        expired.Clear();
        foreach (var (pair, since) in suspended)
            if (stepCount - since > 3) expired.Add(pair);
        foreach (var pair in expired) suspended.Remove(pair);
    }

    private void SuspendPairs(Collider c)
    {
        if (touching.Count == 0) return;
        List<ColliderPair>? moved = null;
        foreach (var pair in touching.Keys)
            if (pair.Contains(c)) (moved ??= new()).Add(pair);
        if (moved is null) return;
        foreach (var pair in moved)
        {
            touching.Remove(pair);
            suspended[pair] = stepCount;
            // A sleeping partner makes no new contact; wake it so the touch is seen again.
            var other = ReferenceEquals(pair.First, c) ? pair.Second : pair.First;
            if (other.Body is { Owner: not null, Kinematic: false } ob && ob.Jitter.IsValid) ob.Jitter.SetActivationState(true);
        }
    }

    /// <summary>Forgets the touches and overlaps of a collider leaving the world; coming back begins them anew.</summary>
    private void PurgePairs(Collider c)
    {
        if (suspended.Count > 0)
        {
            expired.Clear();
            foreach (var pair in suspended.Keys)
                if (pair.Contains(c)) expired.Add(pair);
            foreach (var pair in expired) suspended.Remove(pair);
        }
        if (touching.Count > 0)
        {
            List<ColliderPair>? gone = null;
            foreach (var pair in touching.Keys)
                if (pair.Contains(c)) (gone ??= new()).Add(pair);
            if (gone is not null) foreach (var p in gone) touching.Remove(p);
        }
        if (overlaps.Count > 0) overlaps.RemoveWhere(p => p.Contains(c));
    }

    private void ClearContacts()
    {
        begunKeys.Clear();
        endedKeys.Clear();
        touching.Clear();
        touchChanges.Clear();
        touchBegun.Clear();
        newTouches.Clear();
        suspended.Clear();
        overlaps.Clear();
        overlapsNow.Clear();
        newOverlaps.Clear();
    }

    private void DispatchCallbacks()
    {
        for (int i = 0; i < newTouches.Count; i++)
        {
            var (a, b) = newTouches[i];
            if (!Present(a) || !Present(b)) continue;
            SendCollision(a, b);
            if (!Present(a) || !Present(b)) continue;
            SendCollision(b, a);
        }
        newTouches.Clear();
        for (int i = 0; i < newOverlaps.Count; i++)
        {
            var (trigger, other) = newOverlaps[i];
            if (!Present(trigger) || !Present(other)) continue;
            SendTrigger(trigger, other);
            if (!Present(trigger) || !Present(other)) continue;
            SendTrigger(other, trigger);
        }
        newOverlaps.Clear();
    }

    private static bool Present(Collider c) => c.Live && !c.IsDestroyed && c.Body is not null;

    private static void SendCollision(Collider self, Collider other)
    {
        var collision = new Collision(self, other);
        var o = self.SceneObject;
        Send(o, collision, null);
        var rbObject = self.AttachedRigidbody?.SceneObject;
        if (rbObject is not null && rbObject != o) Send(rbObject, collision, null);
    }

    private static void SendTrigger(Collider self, Collider other)
    {
        var o = self.SceneObject;
        Send(o, null, other);
        var rbObject = self.AttachedRigidbody?.SceneObject;
        if (rbObject is not null && rbObject != o) Send(rbObject, null, other);
    }

    private static void Send(SceneObject o, Collision? collision, Collider? trigger)
    {
        var components = o.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Live || c.IsDestroyed) continue;
            try
            {
                if (collision is not null) c.OnCollisionEnter(collision);
                else c.OnTriggerEnter(trigger!);
            }
            catch (Exception e)
            {
                Diagnostics.Error($"{(collision is not null ? "OnCollisionEnter" : "OnTriggerEnter")} of {c}", e);
            }
        }
    }
}
