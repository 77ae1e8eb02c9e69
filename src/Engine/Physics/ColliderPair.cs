namespace Engine.Physics;

/// <summary>Two colliders, the one with the lower instance id first, so a pair has one key.</summary>
internal readonly record struct ColliderPair
{
    public ColliderPair(Collider a, Collider b)
    {
        if (a.InstanceId <= b.InstanceId) { A = a; B = b; }
        else { A = b; B = a; }
    }

    public Collider A { get; }
    public Collider B { get; }

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override int GetHashCode() => HashCode.Combine(A.InstanceId, B.InstanceId);
}
