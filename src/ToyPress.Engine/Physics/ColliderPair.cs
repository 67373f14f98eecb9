namespace ToyPress.Engine.Physics;

/// <summary>Two colliders in a fixed order (lower id first), the key of a touch or an overlap.</summary>
internal readonly record struct ColliderPair(Collider First, Collider Second)
{
    public static ColliderPair Of(Collider a, Collider b) => a.Id <= b.Id ? new(a, b) : new(b, a);

    public bool Contains(Collider c) => ReferenceEquals(First, c) || ReferenceEquals(Second, c);

    public static int Compare(ColliderPair x, ColliderPair y)
    {
        int c = x.First.Id.CompareTo(y.First.Id);
        return c != 0 ? c : x.Second.Id.CompareTo(y.Second.Id);
    }

    public bool Equals(ColliderPair other) => ReferenceEquals(First, other.First) && ReferenceEquals(Second, other.Second);

    public override int GetHashCode() => HashCode.Combine(First.Id, Second.Id);
}
