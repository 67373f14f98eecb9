using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Makes its object's colliders (and those of children without a rigid body of their own) one
/// moving body. Dynamic bodies are moved by physics and write their pose to the transform;
/// kinematic ones follow their transform or <see cref="MovePosition"/> and push dynamic bodies.
/// Changes of the flags and the mass take effect at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    [LevelData] private bool isKinematic;
    [LevelData, LevelRange(LevelRangeAttribute.Least, LevelRangeAttribute.World)] private float mass = 1f;
    [LevelData] private bool useGravity = true;

    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBody? Body { get; set; }

    internal bool Queued { get; set; }

    internal bool HasPendingVelocity { get; private set; }

    internal bool HasPendingAngularVelocity { get; private set; }

    internal bool HasMovePosition { get; private set; }

    internal bool HasMoveRotation { get; private set; }

    internal Vector3 MoveTargetPosition { get; private set; }

    internal Quaternion MoveTargetRotation { get; private set; } = Quaternion.Identity;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Touch();
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            mass = value;
            Touch();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Touch();
        }
    }

    /// <summary>World units per second. Writing it on a kinematic body has no effect on its motion.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (HasPendingVelocity) return pendingVelocity;
            return Body is not null && World is not null ? World.VelocityOf(Body) : Vector3.Zero;
        }
        set
        {
            pendingVelocity = value;
            HasPendingVelocity = true;
            Touch();
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (HasPendingAngularVelocity) return pendingAngularVelocity;
            return Body is not null && World is not null ? World.AngularVelocityOf(Body) : Vector3.Zero;
        }
        set
        {
            pendingAngularVelocity = value;
            HasPendingAngularVelocity = true;
            Touch();
        }
    }

    /// <summary>True while a dynamic body rests and is not simulated.</summary>
    public bool IsSleeping => Body is not null && World is not null && World.IsSleeping(Body);

    /// <summary>
    /// Moves the body to <paramref name="position"/> (world) at the next physics step. A kinematic
    /// body travels there within the step and pushes what is in the way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        MoveTargetPosition = position;
        HasMovePosition = true;
        Touch();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> (world) at the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
        Touch();
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Body is not null) World?.WakeUp(Body);
    }

    // The world looks at bodies with requests at the next step; the others it only checks for moved transforms.
    private void Touch()
    {
        if (Body is null) return;
        Body.Pending = true;
        World?.Attend(Body);
    }

    internal Vector3 TakePendingVelocity()
    {
        HasPendingVelocity = false;
        return pendingVelocity;
    }

    internal Vector3 TakePendingAngularVelocity()
    {
        HasPendingAngularVelocity = false;
        return pendingAngularVelocity;
    }

    internal void ClearMoves()
    {
        HasMovePosition = false;
        HasMoveRotation = false;
    }

    internal void ClearPending()
    {
        HasPendingVelocity = false;
        HasPendingAngularVelocity = false;
        ClearMoves();
    }

    /// <summary>The mass used by physics: a bad value from level data falls back to 1.</summary>
    internal float EffectiveMass => mass > 0 && !float.IsInfinity(mass) ? mass : 1f;

    /// <summary>A copy made ahead of play gets its library body now, parked until it is taken into play.</summary>
    protected internal override void Prepare()
    {
        if (Body is null && Scene.Physics is null or PhysicsWorld) PhysicsWorld.Of(Scene).Reserve(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).Queue(this);

    protected internal override void OnDisable() => World?.Queue(this);

    protected internal override void OnDestroy() => World?.Queue(this);
}
