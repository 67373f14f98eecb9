using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ToyPress.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Library bodies are made ahead and used again: a press takes 500 beads into play at once, and a new library body
/// (and its shape) is 540–740 bytes each. A body that leaves the world is parked instead of removed: no shapes (so no
/// contacts, no tree entries, nothing a query can hit), static and asleep. The next body to join takes a parked one.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Parked bodies ready to be taken, and those that left in the current step, oldest first (they wait one step).
    private readonly Stack<PhysicsBody> parked = new(BodyRoom);
    private readonly Queue<PhysicsBody> leaving = new(BodyRoom);

    /// <summary>Parked library bodies, ready or waiting; for tests and diagnostics.</summary>
    internal int ParkedCount => parked.Count + leaving.Count + warming.Count;

    /// <summary>
    /// Makes a library body for a rigid body that is not in the world yet (a copy made ahead of play), parked after the
    /// next step, and room in the world's lists for it: taking it into play then makes nothing.
    /// </summary>
    internal void Reserve(Rigidbody rb)
    {
        ArgumentNullException.ThrowIfNull(rb);
        // A live one is filed at the next flush, with a body of its own.
        if (rb.Body is not null || rb.Live) return;
        var b = new PhysicsBody(world.CreateRigidBody(), rb.Transform, owner: null, own: null);
        JoinWarmUp(b.Jitter);
        warming.Add(b);
        MakeRoom(bodies.Count + ownBodies.Count + ParkedCount);
    }

    // Bodies made ahead wait through one step in a lattice far below the level, each touching its six neighbours, before
    // they are parked: the library makes the room of their contacts, of its contact pool and tables and of its islands
    // then, at the level's start, instead of bit by bit in play as the bodies first touch grains.
    private readonly List<PhysicsBody> warming = new();
    private const int WarmUpSide = 16;
    private const float WarmUpRadius = 1f;
    private const float WarmUpSpacing = 1.9f;
    private const float WarmUpDepth = -200_000f;

    private void JoinWarmUp(JBody jb)
    {
        int i = warming.Count;
        jb.Position = new JVector(i % WarmUpSide * WarmUpSpacing, WarmUpDepth - i / (WarmUpSide * WarmUpSide) * WarmUpSpacing,
            i / WarmUpSide % WarmUpSide * WarmUpSpacing);
        jb.AffectedByGravity = false;
        jb.AddShape(new SphereShape(WarmUpRadius), MassInertiaUpdateMode.Update);
    }

    /// <summary>After the step: the bodies that waited in the lattice drop their stand-in shapes and are parked.</summary>
    private void EndWarmUp()
    {
        if (warming.Count == 0) return;
        foreach (var b in warming)
        {
            var jb = b.Jitter;
            while (jb.Shapes.Count > 0) jb.RemoveShape(jb.Shapes[^1], MassInertiaUpdateMode.Preserve);
            Park(jb);
            parked.Push(b);
        }
        warming.Clear();
    }

    private int room = BodyRoom;

    // Every list that names bodies or shapes can hold all of them, so that none grows in play.
    private void MakeRoom(int n)
    {
        if (n <= room) return;
        room = Math.Max(n, room * 2);
        bodies.EnsureCapacity(room);
        kinematicMoves.EnsureCapacity(room);
        attention.EnsureCapacity(room);
        attending.EnsureCapacity(room);
        writtenLastStep.EnsureCapacity(room);
        writtenThisStep.EnsureCapacity(room);
        shapeOwners.EnsureCapacity(room);
        queuedColliders.EnsureCapacity(room);
        queuedBodies.EnsureCapacity(room);
        rebuilds.EnsureCapacity(room);
        parked.EnsureCapacity(room);
        leaving.EnsureCapacity(room);
    }

    /// <summary>
    /// A parked body, or a new one when none is ready. One that left in this step waits for the next: until a whole step
    /// has run since it left, the world's lists may still name it (the attention list until the next look, the poses
    /// written in the last step).
    /// </summary>
    private PhysicsBody TakeSpare(Transform t, Rigidbody? owner, Collider? own)
    {
        while (leaving.Count > 0 && leaving.Peek().ReleasedAtStep < stepCount) parked.Push(leaving.Dequeue());
        if (parked.Count == 0) return new PhysicsBody(world.CreateRigidBody(), t, owner, own);
        var b = parked.Pop();
        b.Reset(b.Jitter, t, owner, own);
        return b;
    }

    /// <summary>Parks the body's library body and keeps it for the next body that joins; its shapes stay with their colliders.</summary>
    private void Release(PhysicsBody b)
    {
        RemoveShapes(b);
        Park(b.Jitter);
        b.ReleasedAtStep = stepCount;
        leaving.Enqueue(b);
    }

    /// <summary>Out of the simulation, kept: static (no velocity, no connections), asleep, standing for nothing.</summary>
    private void Park(JBody jb)
    {
        jb.MotionType = MotionType.Static;
        jb.AffectedByGravity = true;
        jb.Tag = null;
        // Asleep now, not at the next step: the library wakes only a body it sees asleep, so one taken back before that
        // step would be put to sleep in mid-air by it. Static and without connections, it is alone on its island.
        if (jb.Island.Bodies.Count == 1) world.ForceSleepIsland(jb.Island);
        else KeepAsleep(jb);
    }

    // One at a time: the library's calls for several shapes make a set and an enumerator on every call.
    private static void AddShapes(PhysicsBody b, MassInertiaUpdateMode mode)
    {
        var jb = b.Jitter;
        for (int i = 0; i < b.Shapes.Count; i++) jb.AddShape(b.Shapes[i], mode);
    }

    private static void RemoveShapes(PhysicsBody b)
    {
        var jb = b.Jitter;
        for (int i = b.Shapes.Count - 1; i >= 0; i--)
        {
            // A build that failed half-way leaves shapes the body never took.
            var s = b.Shapes[i];
            if (s.RigidBody == jb) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        b.Shapes.Clear();
    }

    // Shapes the library's tree has held at once, or has been made ready to hold.
    private int treeRoom;

    /// <summary>
    /// Makes the tree ready to hold every shape in the world and one for each parked body at once: stand-ins go in and
    /// out again, and the nodes they leave free are used by the shapes to come. Nothing when it already is.
    /// </summary>
    private void MakeTreeRoom()
    {
        int wanted = shapeOwners.Count + ParkedCount;
        if (wanted <= treeRoom) return;
        int extra = wanted - shapeOwners.Count;
        treeRoom = wanted;
        if (extra <= 0) return;
        var tree = world.DynamicTree;
        var standIns = new TreeRoomProxy[extra];
        // Far below the farthest a body may be, a box apart: they meet nothing, not even each other.
        float y = -1.5f * MaxExtent * unitScale;
        for (int i = 0; i < extra; i++)
        {
            var min = new JVector(2f * (i % 1024), y, 2f * (i / 1024));
            standIns[i] = new TreeRoomProxy(new JBoundingBox(min, min + JVector.One));
            tree.AddProxy(standIns[i], active: false);
        }
        for (int i = extra - 1; i >= 0; i--) tree.RemoveProxy(standIns[i]);
    }

    // A level change: the parked bodies go with the library's world.
    private void ForgetSpares()
    {
        parked.Clear();
        leaving.Clear();
        warming.Clear();
        treeRoom = 0;
    }
}
