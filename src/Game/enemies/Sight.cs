using System.Numerics;

namespace Hushfall.Game.Enemies;

/// <summary>The angle test the enemies' view cones share.</summary>
internal static class Sight
{
    /// <summary>The angle in degrees between two directions; 0 when either has no length.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-12f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
