using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using ToyPress.Engine.Core;
using static ToyPress.Engine.Physics.JitterMath;

namespace ToyPress.Engine.Physics;

/// <summary>
/// The physics of one scene, on the Jitter2 library. Colliders and rigid bodies file themselves
/// here as they are enabled and disabled; the changes are applied in one batch before the next
/// step or query. Created on first use for a scene and set as <see cref="Scene.Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly Scene scene;
    private readonly PhysicsSettings settings;
    private readonly float unitScale;
    private readonly float inverseUnitScale;
    // Rigid bodies, and the own bodies of static colliders, triggers and meshes (few), each swap-removed.
    // Room made with the world for what a level holds at once (a mold of grains, a press's shape of 500 beads).
    private const int BodyRoom = 4096;
    private readonly List<PhysicsBody> bodies = new(BodyRoom);
    private readonly List<PhysicsBody> ownBodies = new();
    private readonly List<PhysicsBody> kinematicMoves = new(BodyRoom);
    // Rigid bodies to look at before the next step: moved, asked for something, or still travelling.
    private List<PhysicsBody> attention = new(BodyRoom);
    private List<PhysicsBody> attending = new(BodyRoom);
    private PhysicsBody? writing;
    private List<PhysicsBody> writtenLastStep = new(BodyRoom);
    private List<PhysicsBody> writtenThisStep = new(BodyRoom);
    private long stepCount;
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new(BodyRoom);
    private readonly List<Collider> queuedColliders = new(BodyRoom);
    private readonly List<Rigidbody> queuedBodies = new(BodyRoom);
    private readonly List<PhysicsBody> rebuilds = new(BodyRoom);
    private ShapePlacement[] manyPlacements = [];
    private readonly ContactFilter filter;
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private World world;
    private int nextColliderId = 1;
    private bool stepping;

    static PhysicsWorld()
    {
        Logger.Listener = static (level, message) =>
        {
            if (level != Logger.LogLevel.Information) Diagnostics.Warn("physics: " + message);
        };
    }

    public PhysicsWorld(Scene scene, PhysicsSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        this.settings = settings ?? PhysicsSettings.Default;
        if (!(this.settings.UnitScale > 0)) throw new ArgumentException("the unit scale must be positive", nameof(settings));
        unitScale = this.settings.UnitScale;
        inverseUnitScale = 1f / unitScale;
        filter = new ContactFilter(OwnerOf);
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = RayPre;
        tiePost = TiePost;
        world = CreateWorld();
    }

    /// <summary>The scene's physics world, made and set as <see cref="Scene.Physics"/> on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Physics is PhysicsWorld w) return w;
        if (scene.Physics is not null)
            throw new InvalidOperationException($"the scene's physics is a {scene.Physics.GetType().Name}, not a PhysicsWorld");
        w = new PhysicsWorld(scene);
        scene.Physics = w;
        return w;
    }

    public PhysicsSettings Settings => settings;

    public Scene Scene => scene;

    /// <summary>Bodies in the library's world (rigid bodies and static collider bodies).</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return bodies.Count + ownBodies.Count;
        }
    }

    /// <summary>Dynamic bodies that are awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in bodies)
                if (b.Owner is not null && !b.Kinematic && b.Jitter.IsActive) n++;
            return n;
        }
    }

    /// <summary>The library's world; for benchmarks and diagnostics.</summary>
    internal World Jitter => world;

    /// <summary>Milliseconds spent in each stage of the last step, from the library.</summary>
    public ReadOnlySpan<double> DebugTimings => world.DebugTimings;

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = ToJ(new Vector3(0, -9.81f, 0), unitScale),
            SubstepCount = Math.Max(1, settings.Substeps),
            SolverIterations = (Math.Max(1, settings.SolverIterations), Math.Max(0, settings.RelaxationIterations)),
            AllowDeactivation = settings.AllowSleeping,
            SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            BroadPhaseFilter = filter,
        };
        w.DynamicTree.Filter = ContactFilter.MayPair;
        return w;
    }

    internal Collider? OwnerOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>Asks for the collider to be filed, re-filed or taken out at the next flush.</summary>
    internal void Queue(Collider c, bool force)
    {
        c.World = this;
        if (force) c.ForceRefile = true;
        if (c.Queued) return;
        c.Queued = true;
        queuedColliders.Add(c);
    }

    /// <summary>A rigid body started or stopped being live: its colliders may move between bodies.</summary>
    internal void Queue(Rigidbody rb)
    {
        rb.World = this;
        if (!rb.Queued)
        {
            rb.Queued = true;
            queuedBodies.Add(rb);
        }
        if (rb.SceneObject is null) return;
        QueueColliders(rb.Transform);
    }

    // Walks the object and its children without building a list: a pool hands grains out by the hundred.
    private void QueueColliders(Transform t)
    {
        if (t.SceneObject.IsDestroyed) return;
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsDestroyed: false } c) Queue(c, force: false);
        for (int i = 0; i < t.ChildCount; i++) QueueColliders(t.GetChild(i));
    }

    /// <summary>Applies every queued change: rigid bodies first, then colliders, then shape rebuilds.</summary>
    internal void Flush()
    {
        if (stepping) return;
        if (queuedBodies.Count == 0 && queuedColliders.Count == 0 && rebuilds.Count == 0) return;
        for (int i = 0; i < queuedBodies.Count; i++)
        {
            var rb = queuedBodies[i];
            rb.Queued = false;
            working = rb.SceneObject;
            bool wanted = rb.Live && !rb.IsDestroyed;
            if (wanted && rb.Body is null) AddRigidbody(rb);
            else if (!wanted && rb.Body is not null) RemoveRigidbody(rb);
        }
        queuedBodies.Clear();
        // Removing a rigid body queues its colliders again, so the count may grow.
        for (int i = 0; i < queuedColliders.Count; i++)
        {
            var c = queuedColliders[i];
            c.Queued = false;
            working = c.SceneObject;
            Refile(c);
        }
        queuedColliders.Clear();
        for (int i = 0; i < rebuilds.Count; i++)
        {
            var b = rebuilds[i];
            working = b.Anchor.SceneObject;
            if (b.ShapesDirty && b.Index >= 0) RebuildRigidbodyShapes(b);
        }
        rebuilds.Clear();
        working = null;
    }

    private void Refile(Collider c)
    {
        bool force = c.ForceRefile;
        c.ForceRefile = false;
        bool wanted = c.Live && !c.IsDestroyed && c.SceneObject is not null;
        PhysicsBody? target = null;
        bool own = false;
        if (wanted)
        {
            var rb = c.FindRigidbody();
            if (c.IsTrigger || c.StaticOnly || rb?.Body is null) own = true;
            else target = rb.Body;
        }
        bool reshape = c.ShapesChanged;
        c.ShapesChanged = false;
        if (c.Body is not null)
        {
            bool same = own ? c.Body.Own == c : wanted && c.Body == target;
            if (same && !force)
            {
                // A new size: rebuild in place, so touches in progress carry on.
                if (reshape)
                {
                    if (own) RebuildOwnShapes(c.Body);
                    else MarkRebuild(c.Body);
                }
                return;
            }
            Unfile(c);
        }
        if (!wanted) return;
        if (c.Id == 0) c.Id = nextColliderId++;
        if (own) FileOwn(c);
        else FileInto(target!, c);
    }

    private void FileOwn(Collider c)
    {
        var t = c.Transform;
        var b = TakeSpare(t, owner: null, own: c);
        var jb = b.Jitter;
        jb.Position = ToJ(t.Position, unitScale);
        jb.Orientation = ToJ(t.Rotation);
        jb.MotionType = MotionType.Static;
        b.IsTrigger = c.IsTrigger;
        b.Layer = c.SceneObject.Layer;
        b.SyncedVersion = t.Version;
        b.WatchesSource = c is MeshCollider;
        try
        {
            BuildOwnShapes(b);
        }
        catch
        {
            // Not filed: nothing of it may stay in the library's world or in our lists.
            foreach (var s in b.Shapes) shapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
            Release(b);
            throw;
        }
        c.Body = b;
        b.Colliders.Add(c);
        AddBody(b);
        if (c.IsTrigger) triggers.Add(c);
    }

    private void BuildOwnShapes(PhysicsBody b)
    {
        var c = b.Own!;
        var scale = Abs(c.Transform.LossyScale);
        c.BuiltScale = scale;
        b.BuiltScale = scale;
        c.Shapes.Clear();
        c.CreateShapes(new ShapePlacement(Vector3.Zero, Quaternion.Identity, scale, unitScale), c.Shapes);
        ShapesFit(c);
        foreach (var s in c.Shapes) shapeOwners[s.ShapeId] = c;
        b.Shapes.AddRange(c.Shapes);
        AddShapes(b, MassInertiaUpdateMode.Preserve);
        KeepAsleep(b.Jitter);
    }

    private void RebuildOwnShapes(PhysicsBody b)
    {
        var c = b.Own!;
        SuspendPairs(c);
        foreach (var s in b.Shapes) shapeOwners.Remove(s.ShapeId);
        RemoveShapes(b);
        BuildOwnShapes(b);
    }

    private void FileInto(PhysicsBody b, Collider c)
    {
        c.Body = b;
        b.Colliders.Add(c);
        MarkRebuild(b);
    }

    private void Unfile(Collider c)
    {
        var b = c.Body!;
        PurgePairs(c);
        if (b.Own == c)
        {
            foreach (var s in b.Shapes) shapeOwners.Remove(s.ShapeId);
            RemoveBody(b);
            Release(b);
            if (c.IsTrigger || triggers.Contains(c)) triggers.Remove(c);
        }
        else
        {
            b.Colliders.Remove(c);
            MarkRebuild(b);
        }
        c.Shapes.Clear();
        c.Body = null;
    }

    private void MarkRebuild(PhysicsBody b)
    {
        if (b.ShapesDirty) return;
        b.ShapesDirty = true;
        rebuilds.Add(b);
    }

    private void AddRigidbody(Rigidbody rb)
    {
        var t = rb.Transform;
        var b = TakeSpare(t, rb, own: null);
        var jb = b.Jitter;
        jb.Position = ToJ(t.Position, unitScale);
        jb.Orientation = ToJ(t.Rotation);
        b.Kinematic = rb.IsKinematic;
        b.UseGravity = rb.UseGravity;
        b.Mass = rb.EffectiveMass;
        b.SyncedVersion = t.Version;
        b.Layer = rb.SceneObject.Layer;
        b.Pending = true;
        jb.MotionType = b.Kinematic ? MotionType.Static : MotionType.Dynamic;
        jb.AffectedByGravity = b.UseGravity;
        jb.Damping = (settings.LinearDamping, settings.AngularDamping);
        jb.DeactivationTime = TimeSpan.FromSeconds(settings.SleepTime);
        jb.DeactivationThreshold = (settings.SleepAngularSpeed, settings.SleepLinearSpeed * unitScale);
        jb.BeginCollide += onBeginCollide;
        jb.EndCollide += onEndCollide;
        rb.Body = b;
        AddBody(b);
        MarkRebuild(b);
        Watch(b);
        Attend(b);
    }

    private void RemoveRigidbody(Rigidbody rb)
    {
        var b = rb.Body!;
        foreach (var c in b.Colliders)
        {
            PurgePairs(c);
            c.Shapes.Clear();
            c.Body = null;
            Queue(c, force: false);
        }
        foreach (var s in b.Shapes) shapeOwners.Remove(s.ShapeId);
        b.Colliders.Clear();
        b.Jitter.BeginCollide -= onBeginCollide;
        b.Jitter.EndCollide -= onEndCollide;
        RemoveBody(b);
        Unwatch(b);
        rb.Body = null;
        rb.ClearPending();
        Release(b);
    }

    /// <summary>
    /// Rebuilds a rigid body's shapes from its colliders: placement relative to the body's
    /// transform, centre of mass at the body origin, mass from the component.
    /// </summary>
    private void RebuildRigidbodyShapes(PhysicsBody b)
    {
        b.ShapesDirty = false;
        var jb = b.Jitter;
        if (b.Shapes.Count > 0)
        {
            foreach (var s in b.Shapes) shapeOwners.Remove(s.ShapeId);
            RemoveShapes(b);
        }
        var anchor = b.Anchor;
        var anchorPos = anchor.Position;
        var anchorRot = anchor.Rotation;
        var inverseRot = Quaternion.Inverse(anchorRot);
        b.BuiltScale = Abs(anchor.LossyScale);
        b.HasChildColliders = false;
        b.MixedLayers = false;
        if (b.Colliders.Count > 0) b.Layer = b.Colliders[0].SceneObject.Layer;

        // A body of many colliders uses the world's own array, grown once to the largest.
        if (b.Colliders.Count > 8 && manyPlacements.Length < b.Colliders.Count) manyPlacements = new ShapePlacement[b.Colliders.Count];
        Span<ShapePlacement> placements = b.Colliders.Count <= 8 ? stackalloc ShapePlacement[b.Colliders.Count] : manyPlacements.AsSpan(0, b.Colliders.Count);
        float totalVolume = 0;
        var weighted = Vector3.Zero;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            SuspendPairs(c);
            var t = c.Transform;
            Vector3 localPos = Vector3.Zero;
            Quaternion localRot = Quaternion.Identity;
            if (t != anchor)
            {
                localPos = Vector3.Transform(t.Position - anchorPos, inverseRot);
                localRot = Quaternion.Normalize(inverseRot * t.Rotation);
                b.HasChildColliders = true;
            }
            var scale = Abs(t.LossyScale);
            c.BuiltLocalPosition = localPos;
            c.BuiltLocalRotation = localRot;
            c.BuiltScale = scale;
            c.SyncedVersion = t.Version;
            if (c.SceneObject.Layer != b.Layer) b.MixedLayers = true;
            placements[i] = new ShapePlacement(localPos, localRot, scale, unitScale);
            float v = c.Volume(scale);
            totalVolume += v;
            weighted += c.MassCentre(placements[i]) * v;
        }
        var com = totalVolume > 1e-12f ? weighted / totalVolume : Vector3.Zero;
        b.CentreOfMass = com;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.Shapes.Clear();
            c.CreateShapes(placements[i].Shifted(com), c.Shapes);
            ShapesFit(c);
            foreach (var s in c.Shapes) shapeOwners[s.ShapeId] = c;
            b.Shapes.AddRange(c.Shapes);
        }
        AddShapes(b, MassInertiaUpdateMode.Preserve);
        jb.SetMassInertia(b.Mass);
        // Each placement moves every shape in the tree again: skip the ones that change nothing
        // (a grain's one centred sphere, already placed when the body was made).
        var position = ToJ(anchorPos + Vector3.Transform(com, anchorRot), unitScale);
        var orientation = ToJ(anchorRot);
        if (!position.Equals(jb.Position)) jb.Position = position;
        if (!orientation.Equals(jb.Orientation)) jb.Orientation = orientation;
        b.SyncedVersion = anchor.Version;
        // A changed shape may no longer rest where it slept.
        if (!b.Kinematic) jb.SetActivationState(true);
        else if (!b.Moving) KeepAsleep(jb);
        // Child colliders can move on their own: such a body is looked at every step.
        if (b.HasChildColliders) Attend(b);
    }

    /// <summary>
    /// Placing a static body wakes it in the library, and an awake static body is paired with every
    /// neighbour at each step until it sleeps again: put it to sleep at once.
    /// </summary>
    internal static void KeepAsleep(JBody jb) => jb.SetActivationState(false);

    private void Watch(PhysicsBody b)
    {
        b.World = this;
        if (b.Anchor.Watcher is null) b.Anchor.Watcher = b;
        else b.AlwaysAttended = true;
    }

    private static void Unwatch(PhysicsBody b)
    {
        if (b.Anchor.Watcher == b) b.Anchor.Watcher = null;
        b.World = null;
    }

    /// <summary>Puts the body on the list looked at before the next step; idle bodies are never visited.</summary>
    internal void Attend(PhysicsBody b)
    {
        if (b.Attended || b.World != this) return;
        b.Attended = true;
        attention.Add(b);
    }

    internal void AnchorMoved(PhysicsBody b)
    {
        // A pose the step itself wrote needs no look.
        if (b != writing) Attend(b);
    }

    private void AddBody(PhysicsBody b)
    {
        var list = b.Owner is null ? ownBodies : bodies;
        b.Index = list.Count;
        list.Add(b);
    }

    private void RemoveBody(PhysicsBody b)
    {
        var list = b.Owner is null ? ownBodies : bodies;
        int last = list.Count - 1;
        var moved = list[last];
        list[b.Index] = moved;
        moved.Index = b.Index;
        list.RemoveAt(last);
        b.Index = -1;
    }

    internal Vector3 VelocityOf(PhysicsBody b) => b.Jitter.IsValid ? FromJ(b.Jitter.Velocity, inverseUnitScale) : Vector3.Zero;

    internal Vector3 AngularVelocityOf(PhysicsBody b) => b.Jitter.IsValid ? FromJ(b.Jitter.AngularVelocity) : Vector3.Zero;

    internal bool IsSleeping(PhysicsBody b) => b.Jitter.IsValid && !b.Kinematic && !b.Jitter.IsActive;

    internal void WakeUp(PhysicsBody b)
    {
        if (b.Jitter.IsValid && !b.Kinematic) b.Jitter.SetActivationState(true);
    }

    /// <summary>Forgets every body and starts a fresh library world (a level change).</summary>
    public void Clear()
    {
        // Whatever is still live (Clear without destroying the scene) is filed again afterwards.
        var keepColliders = new List<Collider>();
        var keepBodies = new List<Rigidbody>();
        foreach (var b in bodies.Concat(ownBodies))
        {
            if (b.Owner is not null) Unwatch(b);
            b.Attended = false;
            foreach (var c in b.Colliders)
            {
                c.Body = null;
                c.Shapes.Clear();
                if (c.Live && !c.IsDestroyed) keepColliders.Add(c);
            }
            if (b.Owner is not null)
            {
                b.Owner.Body = null;
                if (b.Owner.Live && !b.Owner.IsDestroyed) keepBodies.Add(b.Owner);
            }
        }
        foreach (var c in queuedColliders) c.Queued = false;
        foreach (var rb in queuedBodies) rb.Queued = false;
        bodies.Clear();
        ownBodies.Clear();
        kinematicMoves.Clear();
        attention.Clear();
        attending.Clear();
        triggers.Clear();
        shapeOwners.Clear();
        queuedColliders.Clear();
        queuedBodies.Clear();
        rebuilds.Clear();
        writtenLastStep.Clear();
        writtenThisStep.Clear();
        ClearContacts();
        ForgetSpares();
        outOfPlay.Clear();
        reported.Clear();
        halted = false;
        nextColliderId = 1;
        world.Dispose();
        world = CreateWorld();
        foreach (var rb in keepBodies) Queue(rb);
        foreach (var c in keepColliders) Queue(c, force: false);
    }

    public void Dispose()
    {
        world.Dispose();
    }
}
