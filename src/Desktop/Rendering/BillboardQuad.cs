using System.Numerics;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>A square facing the camera, its four textured corners added to the quads being drawn.</summary>
internal static class BillboardQuad
{
    /// <summary>Adds the square of half-width <paramref name="half"/> round <paramref name="centre"/>, spanned by the view's right and up.</summary>
    public static void Add(Vector3 centre, Vector3 right, Vector3 up, float half)
    {
        Corner(centre - (right + up) * half, 0, 0);
        Corner(centre + (right - up) * half, 1, 0);
        Corner(centre + (right + up) * half, 1, 1);
        Corner(centre - (right - up) * half, 0, 1);
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
