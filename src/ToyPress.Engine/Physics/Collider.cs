using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Engine.Physics;

/// <summary>
/// Base of every collider. While it is enabled on an active object the physics world holds its
/// shape: on the nearest rigid body of its object or parents, or on a static body of its own
/// (always for triggers and mesh colliders).
/// </summary>
public abstract class Collider : Component
{
    [LevelData] private bool isTrigger;
    [LevelData] private Vector3 center;

    internal PhysicsWorld? World { get; set; }

    /// <summary>The physics body holding this collider's shapes; null while it is out of the world.</summary>
    internal PhysicsBody? Body { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = new(1);

    /// <summary>Creation order in the world, for a stable order of callbacks and query results.</summary>
    internal int Id { get; set; }

    internal bool Queued { get; set; }

    /// <summary>Take it out and put it back even when nothing seems to have changed (layer, trigger flag).</summary>
    internal bool ForceRefile { get; set; }

    /// <summary>A size changed: the shapes are rebuilt at the next flush.</summary>
    internal bool ShapesChanged { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal Vector3 BuiltLocalPosition { get; set; }

    internal Quaternion BuiltLocalRotation { get; set; } = Quaternion.Identity;

    internal int SyncedVersion { get; set; } = -1;

    // This collider's entries in the world's touch tables, so that leaving the world costs its own
    // touches, not a walk over every touch in the world.
    internal List<ColliderPair>? Touches { get; set; }

    internal List<ColliderPair>? SuspendedTouches { get; set; }

    // What this collider's object was last told about recent partners. A Collision holds nothing but the two
    // colliders, so one made for a partner is handed out again when they touch anew: a callback may keep it.
    private Collision[]? collisions;
    private int collisionCount;
    private int nextCollisionSlot;

    /// <summary>Recent partners whose Collision is kept; a grain touches a dozen neighbours at most.</summary>
    internal const int KeptCollisions = 16;

    /// <summary>The Collision telling this collider's object that it touches <paramref name="other"/>.</summary>
    internal Collision CollisionWith(Collider other)
    {
        var kept = collisions ??= new Collision[KeptCollisions];
        for (int i = 0; i < collisionCount; i++)
            if (ReferenceEquals(kept[i].Collider, other)) return kept[i];
        var made = new Collision(this, other);
        if (collisionCount < kept.Length) kept[collisionCount++] = made;
        else
        {
            // Full: the oldest gives way; a caller still holding it keeps a valid, unchanged object.
            kept[nextCollisionSlot] = made;
            nextCollisionSlot = (nextCollisionSlot + 1) % kept.Length;
        }
        return made;
    }

    /// <summary>Makes the touch lists before play, so that the first touches of a grain taken into play make none.</summary>
    protected internal override void Prepare()
    {
        Touches ??= new(TouchRoom);
        SuspendedTouches ??= new(2);
        // Only a collider heard of by its object, or a parent that may hold its body, ever hands out a Collision.
        if (collisions is null && Heard()) collisions = new Collision[KeptCollisions];
        if (World is not null || Scene.Physics is null or PhysicsWorld) PrepareShape((World ?? PhysicsWorld.Of(Scene)).Settings.UnitScale);
    }

    private bool Heard()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i].HearsCollisions) return true;
        }
        return false;
    }

    /// <summary>Room of a collider's touch list: a grain in a pile touches up to a dozen neighbours.</summary>
    internal const int TouchRoom = 16;

    /// <summary>The trigger pass in which it last left the world: overlaps found in that pass begin anew.</summary>
    internal long LeftAtPass { get; set; } = -1;

    /// <summary>A trigger makes no contact response; it reports what begins to overlap it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Changed(refile: true);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            Changed(refile: false);
        }
    }

    /// <summary>The live rigid body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner ?? FindRigidbody();

    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider is in the physics world (enabled, on an active object, not destroyed).</summary>
    public bool IsInWorld => Body is not null && Live && !IsDestroyed;

    /// <summary>Mesh colliders never join a moving body.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Rotation from the library shape's axes into the collider's axes.</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>The shape in physics units, centred on the origin, in the collider's own axes (primitive colliders).</summary>
    internal virtual RigidBodyShape? CreateShape(Vector3 scale, float unitScale) => null;

    /// <summary>Volume in world units, to weigh colliders for a body's centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Where the shape's centre sits in body space, in world units.</summary>
    internal Vector3 MassCentre(in ShapePlacement p) => p.Position + Vector3.Transform(center * p.Scale, p.Rotation);

    // The shape of the last build and where it sat, taken again by the next build that places it the same way (a grain
    // back from its pool, a bead taken into play): the library's shapes are a few hundred bytes each.
    private RigidBodyShape? keptShape;
    private ShapePlacement keptPlacement;

    /// <summary>Builds the library shapes for this collider, placed on the body.</summary>
    internal virtual void CreateShapes(in ShapePlacement p, List<RigidBodyShape> into)
    {
        var kept = keptShape is { RigidBody: null } free ? free : null;
        if (kept is not null && keptPlacement.Same(p))
        {
            into.Add(kept);
            return;
        }
        var rotation = Quaternion.Normalize(p.Rotation * ShapeRotation);
        var offset = MassCentre(p) * p.UnitScale;
        // Only moved on its body (a child collider that moves with its own transform): the same shape, placed anew.
        if (kept is TransformedShape moved && keptPlacement.Scale == p.Scale && keptPlacement.UnitScale == p.UnitScale
            && ReferenceEquals(Place(moved.OriginalShape, offset, rotation, reuse: moved), moved))
        {
            keptPlacement = p;
            into.Add(moved);
            return;
        }
        var shape = CreateShape(p.Scale, p.UnitScale);
        if (shape is null) return;
        keptShape = Place(shape, offset, rotation);
        keptPlacement = p;
        into.Add(keptShape);
    }

    /// <summary>Makes the shape ahead for the placement the next build will most likely ask for.</summary>
    internal void PrepareShape(float unitScale)
    {
        if (keptShape is not null || StaticOnly || Shapes.Count > 0) return;
        var scale = JitterMath.Abs(Transform.LossyScale);
        var own = new ShapePlacement(Vector3.Zero, Quaternion.Identity, scale, unitScale);
        var p = own;
        if (!IsTrigger && GetComponent<Rigidbody>() is not null)
        {
            // The body's only collider: its centre of mass is the shape's centre.
            p = own.Shifted(MassCentre(own));
        }
        else if (!IsTrigger && Transform.Parent is { } parent && parent.SceneObject.GetComponentInParent<Rigidbody>() is not null)
        {
            return;
        }
        CreateShapes(p, Shapes);
        Shapes.Clear();
    }

    /// <summary>
    /// The shape placed on its body: wrapped, unless it sits at the body's origin in the body's axes. A wrapper given
    /// as <paramref name="reuse"/> is placed anew instead of a new one made (and left alone when none is needed).
    /// </summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation, TransformedShape? reuse = null)
    {
        bool identity = JitterMath.IsIdentity(rotation);
        if (identity && offset.LengthSquared() <= 1e-12f) return shape;
        var translation = JitterMath.ToJ(offset);
        if (reuse is not null)
        {
            reuse.Translation = translation;
            reuse.Transformation = identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(JitterMath.ToJ(rotation));
            return reuse;
        }
        if (identity) return new TransformedShape(shape, translation);
        return new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(JitterMath.ToJ(rotation)));
    }

    /// <summary>Whether the shapes must be rebuilt even though the transform did not change (a mesh edit).</summary>
    internal virtual bool ShapeSourceChanged() => false;

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.Live && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>A size or flag changed: rebuild the shapes, or re-file when the kind of body may change.</summary>
    protected void Changed(bool refile)
    {
        keptShape = null;
        if (World is null || IsDestroyed) return;
        ShapesChanged = true;
        World.Queue(this, force: refile);
    }

    protected internal override void Awake() => SceneObject.LayerChanged += OnLayerChanged;

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).Queue(this, force: false);

    protected internal override void OnDisable() => World?.Queue(this, force: false);

    protected internal override void OnDestroy()
    {
        SceneObject.LayerChanged -= OnLayerChanged;
        World?.Queue(this, force: false);
    }

    private void OnLayerChanged(SceneObject o)
    {
        // Existing contacts keep the old rules until the shapes are taken out and put back.
        if (Body is not null) World?.Queue(this, force: true);
    }
}
