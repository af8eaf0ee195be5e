using System.Numerics;

namespace Hushfall.Engine.Physics.Parts;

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

    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
}

/// <summary>Where a pair touched: a world point and the normal pointing from A to B.</summary>
internal readonly record struct Touch(Vector3 Point, Vector3 Normal);
