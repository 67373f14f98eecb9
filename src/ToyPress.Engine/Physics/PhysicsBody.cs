using System.Numerics;
using Jitter2.Collision.Shapes;
using ToyPress.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ToyPress.Engine.Physics;

/// <summary>
/// One body of the physics library and what it stands for: a <see cref="Rigidbody"/> with its
/// colliders, or a single collider on a static body of its own (static colliders, triggers, meshes).
/// </summary>
internal sealed class PhysicsBody : ITransformWatcher
{
    public PhysicsBody(JBody jitter, Transform anchor, Rigidbody? owner, Collider? own) => Reset(jitter, anchor, owner, own);

    /// <summary>Makes a spare body stand for a new library body, as a new one would (the world keeps spares of rigid bodies).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Jitter), nameof(Anchor))]
    public void Reset(JBody jitter, Transform anchor, Rigidbody? owner, Collider? own)
    {
        Jitter = jitter;
        Anchor = anchor;
        Owner = owner;
        Own = own;
        jitter.Tag = this;
        Colliders.Clear();
        Shapes.Clear();
        Index = 0;
        IsTrigger = false;
        Layer = 0;
        MixedLayers = false;
        CentreOfMass = Vector3.Zero;
        SyncedVersion = -1;
        BuiltScale = Vector3.Zero;
        ShapesDirty = false;
        HasChildColliders = false;
        Kinematic = false;
        UseGravity = false;
        Mass = 0;
        Moving = false;
        StillSteps = 0;
        WriteBack = false;
        KinematicTargetPosition = Vector3.Zero;
        KinematicTargetRotation = default;
        HasKinematicTarget = false;
        Pending = false;
        WatchesSource = false;
        WrittenStep = 0;
        World = null;
        Attended = false;
        AlwaysAttended = false;
        ReleasedAtStep = -1;
    }

    public JBody Jitter { get; private set; }

    /// <summary>The transform the body follows or writes: the rigid body's, or the own collider's.</summary>
    public Transform Anchor { get; private set; }

    public Rigidbody? Owner { get; private set; }

    public Collider? Own { get; private set; }

    /// <summary>The world's step count when it left the world, while it waits as a spare.</summary>
    public long ReleasedAtStep { get; set; }

    public List<Collider> Colliders { get; } = new(1);

    public List<RigidBodyShape> Shapes { get; } = new(1);

    /// <summary>Index in the world's body list (swap-removed).</summary>
    public int Index { get; set; }

    public bool IsTrigger { get; set; }

    public int Layer { get; set; }

    /// <summary>Colliders on different layers: the contact filter looks each shape up.</summary>
    public bool MixedLayers { get; set; }

    /// <summary>Body origin (centre of mass) relative to the anchor, in the anchor's axes, world units.</summary>
    public Vector3 CentreOfMass { get; set; }

    public int SyncedVersion { get; set; }

    public Vector3 BuiltScale { get; set; }

    public bool ShapesDirty { get; set; }

    /// <summary>Has colliders on child objects, whose placement may change.</summary>
    public bool HasChildColliders { get; set; }

    // Rigid body state as last given to the library.
    public bool Kinematic { get; set; }

    public bool UseGravity { get; set; }

    public float Mass { get; set; }

    /// <summary>A kinematic body is a moving library body only while it moves; at rest it is static (cheaper).</summary>
    public bool Moving { get; set; }

    public int StillSteps { get; set; }

    /// <summary>The step moved the body by a physics-side request: write its pose to the transform.</summary>
    public bool WriteBack { get; set; }

    public Vector3 KinematicTargetPosition { get; set; }

    public Quaternion KinematicTargetRotation { get; set; }

    public bool HasKinematicTarget { get; set; }

    /// <summary>The rigid body component asked for something (flags, mass, a move, a velocity) since the last step.</summary>
    public bool Pending { get; set; }

    /// <summary>An own body whose shapes come from data that can change (a mesh).</summary>
    public bool WatchesSource { get; set; }

    /// <summary>The step number when the pose was last written to the transform.</summary>
    public long WrittenStep { get; set; }

    /// <summary>The world that looks at this body at its next step; set while it watches its anchor.</summary>
    public PhysicsWorld? World { get; set; }

    /// <summary>On the world's list of bodies to look at before the next step.</summary>
    public bool Attended { get; set; }

    /// <summary>Another body already watches the anchor: this one is looked at every step.</summary>
    public bool AlwaysAttended { get; set; }

    public void Moved(Transform transform) => World?.AnchorMoved(this);
}
