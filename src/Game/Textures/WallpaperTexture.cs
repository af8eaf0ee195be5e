using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Grandmother's wallpaper: a faded damask of medallions between thin stripes, yellowed, water-stained, seamed, and peeling to the plaster.</summary>
public static class WallpaperTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 paper = new(0.44f, 0.39f, 0.29f);
        Vector3 print = new(0.33f, 0.24f, 0.21f);
        Vector3 stain = new(0.30f, 0.24f, 0.15f);
        Vector3 plaster = new(0.46f, 0.45f, 0.41f);
        canvas.Fill((u, v) =>
        {
            // Medallions on a diamond lattice: two across, two down, and one between each four.
            float motif = MathF.Max(Medallion(u * 2, v * 2), Medallion(u * 2 + 0.5f, v * 2 + 0.5f));
            float stripe = 1 - SmoothStep(0.004f, 0.008f, MathF.Abs(ToLine(u + 0.125f, 4) - 0.02f));
            float ink = MathF.Max(motif, stripe * 0.7f) * (0.75f + 0.25f * Fractal(u, v, 16, 16, 2, seed));
            Vector3 colour = Vector3.Lerp(paper, print, ink * 0.75f);
            colour *= 1 + 0.04f * Gradient(u, v, 128, 128, seed + 1);
            // Yellowing and tide marks: darker blotches whose edges are darker still.
            float water = Fractal(u, v, 3, 3, 4, seed + 10);
            colour = Vector3.Lerp(colour, stain, 0.45f * SmoothStep(0.1f, 0.6f, water));
            colour = Vector3.Lerp(colour, stain * 0.7f, 0.5f * (1 - SmoothStep(0, 0.04f, MathF.Abs(water - 0.1f))));
            // The strips meet at a seam every half tile.
            float seam = ToLine(u, 2) * canvas.Size / 2;
            colour *= 0.8f + 0.2f * SmoothStep(0.3f, 1.5f, seam);
            // Where it peels, the paper is gone and the plaster shows, with a shadow along the torn edge.
            float peel = Fractal(u, v, 4, 4, 5, seed + 20) + 0.5f * (1 - SmoothStep(0, 6, seam));
            float torn = SmoothStep(0.62f, 0.66f, peel);
            colour = Vector3.Lerp(colour, colour * 0.6f, SmoothStep(0.55f, 0.62f, peel) * (1 - torn));
            return Vector3.Lerp(colour, plaster * (1 + 0.1f * Fractal(u, v, 16, 16, 3, seed + 30)), torn);
        });
    }

    /// <summary>How much of a medallion covers (x, y) of its own cell: a rosette of petals in a thin ring.</summary>
    private static float Medallion(float x, float y)
    {
        float dx = x - MathF.Floor(x) - 0.5f, dy = y - MathF.Floor(y) - 0.5f;
        dy *= 0.8f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        float petals = 0.17f * (0.55f + 0.45f * MathF.Abs(MathF.Cos(3 * a)));
        float rosette = 1 - SmoothStep(petals - 0.01f, petals + 0.005f, r);
        float hollow = SmoothStep(0.03f, 0.04f, r);
        float ring = 1 - SmoothStep(0.006f, 0.012f, MathF.Abs(r - 0.24f));
        return MathF.Max(rosette * hollow, ring * 0.8f);
    }
}
