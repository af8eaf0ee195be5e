namespace Engine.Physics.Parts;

/// <summary>Two colliders in contact, the one switched on first as A, with where they touched.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider A;
    public readonly Collider B;

    ColliderPair(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    /// <summary>The pair in its fixed order; flipped tells that b came first, so a normal from a to b must turn round.</summary>
    public static ColliderPair Of(Collider a, Collider b, out bool flipped)
    {
        flipped = a.Id > b.Id;
        return flipped ? new ColliderPair(b, a) : new ColliderPair(a, b);
    }

    public bool IsTrigger => A.IsTrigger || B.IsTrigger;

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    // Not HashCode.Combine: its seed changes with every process, and the contact dictionaries are walked
    // in hash order, so events would come in a different order from run to run.
    public override int GetHashCode() => unchecked((int)((ulong)A.Id * 0x9E3779B97F4A7C15UL >> 32) ^ (int)B.Id);
}
