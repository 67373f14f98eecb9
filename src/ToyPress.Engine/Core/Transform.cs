/*
 * Keeps the parent-child tree of one scene and turns each node's local pose into world matrices.
 * Setters store local values and call Changed, which marks this node and its descendants dirty;
 * nothing is recomputed until a world getter calls Refresh, which pulls the parent's values first.
 * World setters convert into the parent's space and store local values too, so the local fields
 * are the only source of truth. SetParent edits both the Parent link and the children lists, then
 * tells the scene.
 */
using System.Numerics;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// cached and recomputed lazily when this transform or a parent changes.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;
    private bool inverseDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>
    /// Lifetime belongs to the owning scene object, so writes here are ignored.
    /// </summary>
    public override bool IsDestroyed
    {
        get => SceneObject.IsDestroyed;
        internal set { }
    }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy; re-parenting a child while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change of this transform or a parent; lets followers skip unchanged poses.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after this transform's own pose was written by code (not by a parent's move).</summary>
    internal event Action<Transform>? Written;

    /// <summary>The one follower told of every pose change (a physics body); null when none.</summary>
    internal ITransformWatcher? Watcher { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        // There is no equality check, so writing the same value still dirties the subtree and
        // raises Version.
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    /// <summary>
    /// Angles are derived from the quaternion at each read, so they need not match the triple last
    /// written.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            // Undoes the parent's rotation: world = parent * local, hence local = inverse(parent)
            // * world.
            localRotation = Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
            Changed();
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Row-vector matrix: world = Vector3.Transform(local, LocalToWorldMatrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // The inverse is computed only on demand and kept until the next change, since
                // many transforms are only read forwards.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = InverseOfDegenerate();
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Rotates only, so unlike TransformPoint it ignores position and scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Runs both setters, so Version rises by two and Written is raised twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Multiplying on the right applies the new turn first, so it is about the transform's own
    /// axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Euler.ToQuaternion(eulerDegrees);

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorld"/> the world pose is kept and the
    /// local values are recomputed; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so this also refuses self-parenting; a cycle would make
        // every walk up the parents endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException("parent belongs to another scene");

        // Must be read before the links change, because these getters resolve against the current
        // Parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // For example, world scale 2 under a parent of scale 4 gives local scale 0.5.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Changed();
        SceneObject.Scene.ParentChanged(this);
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.Scene.RootIndex(SceneObject);

    /// <summary>
    /// Changes only the links: no dirty marking, no Written event and no scene notification.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, keeping infinities and NaN out of the
    /// scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Changed()
    {
        MarkDirty();
        Written?.Invoke(this);
    }

    /// <summary>
    /// Recurses even when already dirty, because Version and Watcher must see each change. The
    /// flags are set before Moved, so a watcher reading this pose gets the new one. It must not add
    /// or remove children during the walk.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        dirty = true;
        inverseDirty = true;
        Watcher?.Moved(this);
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // With row vectors the leftmost matrix applies first: scale 2 and translation (10,0,0)
        // take local (1,0,0) to (12,0,0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorldMatrix;
            // Tracked apart from the matrix so that scale and skew never enter it; normalizing
            // stops drift down deep hierarchies.
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        dirty = false;
        inverseDirty = true;
    }

    /// <summary>
    /// With scale zero at (5,0,0) and no rotation, world (7,0,0) maps to (2,0,0). Translation is
    /// undone first, the reverse of Refresh's order.
    /// </summary>
    private Matrix4x4 InverseOfDegenerate()
    {
        // A zero scale has no inverse; undo translation and rotation only.
        var m = Matrix4x4.CreateTranslation(-localToWorld.Translation)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(worldRotation));
        return m;
    }

    public override string ToString() => $"{Name} {Position}";
}
