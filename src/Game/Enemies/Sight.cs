using System.Numerics;

namespace Hushfall.Game.Enemies;

/// <summary>The angle test the enemies' view cones share.</summary>
internal static class Sight
{
    /// <summary>The angle in degrees between two directions; 0 when either has no length.</summary>
    /// <remarks>Worked in double, so that a right angle comes out as exactly 90 and a cone's edge is its edge.</remarks>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        double lengths = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-12)
            return 0f;
        double dot = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z;
        return (float)(Math.Acos(Math.Clamp(dot / lengths, -1.0, 1.0)) * (180.0 / Math.PI));
    }
}
