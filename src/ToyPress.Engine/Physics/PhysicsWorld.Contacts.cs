using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Room made with the world, so that the tables do not grow in play: a press lets 500 beads touch at once.
    private const int ContactRoom = 4096;
    private const int OverlapRoom = 1024;
    private const int SuspendRoom = 256;

    // Library contacts (one per shape pair) that began or ended during the step.
    private readonly HashSet<(ulong, ulong)> begunKeys = new(ContactRoom);
    private readonly HashSet<(ulong, ulong)> endedKeys = new(ContactRoom);

    // Solid touches by collider pair, counting the shape contacts behind each.
    private readonly Dictionary<ColliderPair, int> touching = new(ContactRoom);
    private readonly Dictionary<ColliderPair, int> touchChanges = new(ContactRoom);
    private readonly HashSet<ColliderPair> touchBegun = new(ContactRoom);
    private readonly List<ColliderPair> newTouches = new(ContactRoom);

    // Touches whose shapes were rebuilt (a resize): the library drops their contacts silently and
    // makes new ones (a new shape takes a step or two to meet its neighbours); a pair that begins
    // again within three steps of that is the same touch.
    private readonly Dictionary<ColliderPair, long> suspended = new(SuspendRoom);
    private readonly List<ColliderPair> expired = new(SuspendRoom);

    // Trigger overlaps: (trigger, other) in id order, from the last pass and this one.
    private HashSet<ColliderPair> overlaps = new(OverlapRoom);
    private HashSet<ColliderPair> overlapsNow = new(OverlapRoom);
    private readonly List<ColliderPair> newOverlaps = new(OverlapRoom);
    private readonly List<IDynamicTreeProxy> candidates = new(OverlapRoom);
    private readonly List<ColliderPair> pairScratch = new(Collider.TouchRoom * 4);
    private long overlapPass;

    /// <summary>Collider pairs touching now; for benchmarks and diagnostics.</summary>
    internal int TouchCount => touching.Count;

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
            if (after > 0) SetTouch(pair, after, isNew: before == 0);
            else RemoveTouch(pair);
            // A touch that begins and ends within one step still counts as a touch.
            if (before == 0 && touchBegun.Contains(pair) && !Unsuspend(pair)) newTouches.Add(pair);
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
                    // A collider that left the world since the last pass and came back overlaps anew.
                    if (!overlaps.Contains(pair) || trigger.LeftAtPass == overlapPass || c.LeftAtPass == overlapPass)
                        newOverlaps.Add(pair);
                }
            }
        }
        (overlaps, overlapsNow) = (overlapsNow, overlaps);
        overlapPass++;
        newOverlaps.Sort(ColliderPair.Compare);
    }

    private void ExpireSuspended()
    {
        if (suspended.Count == 0) return;
        expired.Clear();
        foreach (var (pair, since) in suspended)
            if (stepCount - since > 3) expired.Add(pair);
        foreach (var pair in expired) Unsuspend(pair);
    }

    private void SetTouch(ColliderPair pair, int count, bool isNew)
    {
        touching[pair] = count;
        if (!isNew) return;
        Link(pair.First.Touches ??= new(Collider.TouchRoom), pair);
        Link(pair.Second.Touches ??= new(Collider.TouchRoom), pair);
    }

    private bool RemoveTouch(ColliderPair pair)
    {
        if (!touching.Remove(pair)) return false;
        Unlink(pair.First.Touches, pair);
        Unlink(pair.Second.Touches, pair);
        return true;
    }

    private void Suspend(ColliderPair pair)
    {
        bool isNew = !suspended.ContainsKey(pair);
        suspended[pair] = stepCount;
        if (!isNew) return;
        Link(pair.First.SuspendedTouches ??= new(), pair);
        Link(pair.Second.SuspendedTouches ??= new(), pair);
    }

    private bool Unsuspend(ColliderPair pair)
    {
        if (!suspended.Remove(pair)) return false;
        Unlink(pair.First.SuspendedTouches, pair);
        Unlink(pair.Second.SuspendedTouches, pair);
        return true;
    }

    private static void Link(List<ColliderPair> list, ColliderPair pair) => list.Add(pair);

    private static void Unlink(List<ColliderPair>? list, ColliderPair pair)
    {
        if (list is null) return;
        int i = list.IndexOf(pair);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>The collider's shapes are rebuilt: its touches are held as suspended, so they do not begin again.</summary>
    private void SuspendPairs(Collider c)
    {
        if (c.Touches is not { Count: > 0 } touches) return;
        pairScratch.Clear();
        pairScratch.AddRange(touches);
        foreach (var pair in pairScratch)
        {
            RemoveTouch(pair);
            Suspend(pair);
            // A sleeping partner makes no new contact; wake it so the touch is seen again.
            var other = ReferenceEquals(pair.First, c) ? pair.Second : pair.First;
            if (other.Body is { Owner: not null, Kinematic: false } ob && ob.Jitter.IsValid) ob.Jitter.SetActivationState(true);
        }
    }

    /// <summary>Forgets the touches and overlaps of a collider leaving the world; coming back begins them anew.</summary>
    private void PurgePairs(Collider c)
    {
        if (c.SuspendedTouches is { Count: > 0 } held)
        {
            pairScratch.Clear();
            pairScratch.AddRange(held);
            foreach (var pair in pairScratch) Unsuspend(pair);
        }
        if (c.Touches is { Count: > 0 } touches)
        {
            pairScratch.Clear();
            pairScratch.AddRange(touches);
            foreach (var pair in pairScratch) RemoveTouch(pair);
        }
        c.LeftAtPass = overlapPass;
    }

    private void ClearContacts()
    {
        foreach (var pair in touching.Keys) ForgetLinks(pair);
        foreach (var pair in suspended.Keys) ForgetLinks(pair);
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

    // The lists stay with their colliders, emptied: a collider filed again in the new world reuses them.
    private static void ForgetLinks(ColliderPair pair)
    {
        pair.First.Touches?.Clear();
        pair.Second.Touches?.Clear();
        pair.First.SuspendedTouches?.Clear();
        pair.Second.SuspendedTouches?.Clear();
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
        // Made at the first listener: the components that do not override the callback are skipped, as their call does nothing.
        Collision? collision = null;
        var o = self.SceneObject;
        SendCollision(o, self, other, ref collision);
        var rbObject = self.AttachedRigidbody?.SceneObject;
        if (rbObject is not null && rbObject != o) SendCollision(rbObject, self, other, ref collision);
    }

    private static void SendCollision(SceneObject o, Collider self, Collider other, ref Collision? collision)
    {
        var components = o.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Live || c.IsDestroyed || !c.HearsCollisions) continue;
            collision ??= self.CollisionWith(other);
            try
            {
                c.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Diagnostics.Error($"OnCollisionEnter of {c}", e);
            }
        }
    }

    private static void SendTrigger(Collider self, Collider other)
    {
        var o = self.SceneObject;
        Send(o, other);
        var rbObject = self.AttachedRigidbody?.SceneObject;
        if (rbObject is not null && rbObject != o) Send(rbObject, other);
    }

    private static void Send(SceneObject o, Collider trigger)
    {
        var components = o.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Live || c.IsDestroyed) continue;
            try
            {
                c.OnTriggerEnter(trigger);
            }
            catch (Exception e)
            {
                Diagnostics.Error($"OnTriggerEnter of {c}", e);
            }
        }
    }
}
