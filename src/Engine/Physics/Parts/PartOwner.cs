using System.Runtime.CompilerServices;

namespace Engine.Physics.Parts;

/// <summary>Finds the collider a Jitter shape was made for.</summary>
internal static class PartOwner
{
    /// <summary>
    /// The collider of one of our shapes, or null for any other. Every part type is sealed, so each test
    /// is a single type compare: cheaper than an interface cast in the filters Jitter calls per candidate.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? Of(object shape) => shape switch
    {
        BoxPart part => part.Collider,
        TrianglePart part => part.Collider,
        OffsetPart part => part.Collider,
        SpherePart part => part.Collider,
        CapsulePart part => part.Collider,
        _ => null,
    };
}
