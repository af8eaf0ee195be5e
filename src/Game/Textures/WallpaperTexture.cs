using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>
/// Grandmother's wallpapers, one print a room: a faded damask of medallions between thin stripes, a
/// regency stripe, and a scatter of rosebud sprigs. Each is yellowed, water-stained, seamed and peeling
/// to the plaster in its own places.
/// </summary>
public static class WallpaperTexture
{
    private static readonly Vector3 Plaster = new(0.46f, 0.45f, 0.41f);

    /// <summary>The hall's damask: medallions on a diamond lattice between thin stripes.</summary>
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 paper = new(0.44f, 0.39f, 0.29f);
        Vector3 print = new(0.33f, 0.24f, 0.21f);
        canvas.Fill((u, v) =>
        {
            // Medallions on a diamond lattice: two across, two down, and one between each four.
            float motif = MathF.Max(Medallion(u * 2, v * 2), Medallion(u * 2 + 0.5f, v * 2 + 0.5f));
            float stripe = 1 - SmoothStep(0.004f, 0.008f, MathF.Abs(ToLine(u + 0.125f, 4) - 0.02f));
            float ink = MathF.Max(motif, stripe * 0.7f) * (0.75f + 0.25f * Fractal(u, v, 16, 16, 2, seed));
            return Aged(Vector3.Lerp(paper, print, ink * 0.75f), u, v, canvas.Size, seed);
        });
    }

    /// <summary>The living room's regency stripe: broad bands of two greens, each edged by a pinstripe, with a small dot pattern in the pale band.</summary>
    public static void PaintStripes(TextureCanvas canvas, int seed)
    {
        Vector3 pale = new(0.40f, 0.42f, 0.33f);
        Vector3 deep = new(0.25f, 0.30f, 0.22f);
        Vector3 pin = new(0.46f, 0.40f, 0.27f);
        canvas.Fill((u, v) =>
        {
            // Four repeats of the stripe across the tile: a deep band, a pale band, a gilt pinstripe between.
            float across = u * 4 - MathF.Floor(u * 4);
            float band = SmoothStep(0.38f, 0.40f, across) * (1 - SmoothStep(0.98f, 1f, across));
            Vector3 colour = Vector3.Lerp(deep, pale, band);
            float pinstripe = MathF.Max(1 - SmoothStep(0.006f, 0.012f, MathF.Abs(across - 0.36f)), 1 - SmoothStep(0.006f, 0.012f, MathF.Abs(across - 0.42f)));
            // Small dots in the pale band, eight down the tile, in a half-drop.
            float dx = (across - 0.69f) * 4, dy = v * 8 + (MathF.Floor(u * 4) % 2) * 0.5f;
            dy -= MathF.Floor(dy) + 0.5f;
            float dot = band * (1 - SmoothStep(0.07f, 0.1f, MathF.Sqrt(dx * dx + dy * dy * 0.25f)));
            colour = Vector3.Lerp(colour, pin, MathF.Max(pinstripe, dot * 0.6f));
            colour *= 0.94f + 0.06f * Fractal(u, v, 2, 24, 3, seed + 3);
            return Aged(colour, u, v, canvas.Size, seed);
        });
    }

    /// <summary>The bedroom's sprigs: rosebuds with two leaves each, dropped on a loose grid over a dusty ground.</summary>
    public static void PaintSprigs(TextureCanvas canvas, int seed)
    {
        Vector3 ground = new(0.43f, 0.38f, 0.36f);
        Vector3 rose = new(0.36f, 0.18f, 0.20f);
        Vector3 leaf = new(0.24f, 0.28f, 0.18f);
        const int grid = 6;
        canvas.Fill((u, v) =>
        {
            Vector3 colour = ground * (1 + 0.05f * Fractal(u, v, 8, 8, 3, seed + 1));
            // Each sprig sits in its own cell, nudged and turned by the cell's hash; the neighbours are looked at so a sprig may cross its cell's edge.
            for (int oy = -1; oy <= 1; oy++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    int cx = (int)MathF.Floor(u * grid) + ox, cy = (int)MathF.Floor(v * grid) + oy;
                    int hx = Wrap(cx, grid), hy = Wrap(cy, grid);
                    float centreU = (cx + 0.5f + 0.4f * (Hash(hx, hy, seed) - 0.5f)) / grid;
                    float centreV = (cy + 0.5f + (cx % 2 == 0 ? 0.25f : -0.25f) + 0.3f * (Hash(hx, hy, seed + 1) - 0.5f)) / grid;
                    float angle = Hash(hx, hy, seed + 2) * MathF.Tau;
                    float px = (u - centreU) * grid, py = (v - centreV) * grid;
                    float x = px * MathF.Cos(angle) + py * MathF.Sin(angle);
                    float y = -px * MathF.Sin(angle) + py * MathF.Cos(angle);
                    float bud = 1 - SmoothStep(0.08f, 0.11f, MathF.Sqrt(x * x + y * y * 1.4f));
                    float leaves = MathF.Max(Leaf(x - 0.13f, y + 0.1f), Leaf(-x - 0.13f, y + 0.1f));
                    float stem = (1 - SmoothStep(0.008f, 0.016f, MathF.Abs(x))) * SmoothStep(0.0f, 0.02f, y) * (1 - SmoothStep(0.22f, 0.24f, y));
                    colour = Vector3.Lerp(colour, leaf, MathF.Max(leaves, stem) * 0.8f);
                    colour = Vector3.Lerp(colour, rose * (0.8f + 0.4f * SmoothStep(0.0f, 0.1f, x + y)), bud * 0.85f);
                }
            return Aged(colour, u, v, canvas.Size, seed);
        });
    }

    // A leaf: a pointed ellipse leaning out from the stem.
    private static float Leaf(float x, float y)
    {
        float a = 0.7f;
        float lx = x * MathF.Cos(a) - y * MathF.Sin(a), ly = x * MathF.Sin(a) + y * MathF.Cos(a);
        return 1 - SmoothStep(0.8f, 1f, lx * lx / 0.011f + ly * ly / 0.0025f);
    }

    /// <summary>What the years did to any of the papers: yellowing and tide marks, a seam every half tile, and peeling to the plaster.</summary>
    private static Vector3 Aged(Vector3 colour, float u, float v, int size, int seed)
    {
        Vector3 stain = new(0.30f, 0.24f, 0.15f);
        colour *= 1 + 0.04f * Gradient(u, v, 128, 128, seed + 1);
        float water = Fractal(u, v, 3, 3, 4, seed + 10);
        colour = Vector3.Lerp(colour, stain, 0.45f * SmoothStep(0.1f, 0.6f, water));
        colour = Vector3.Lerp(colour, stain * 0.7f, 0.5f * (1 - SmoothStep(0, 0.04f, MathF.Abs(water - 0.1f))));
        float seam = ToLine(u, 2) * size / 2;
        colour *= 0.8f + 0.2f * SmoothStep(0.3f, 1.5f, seam);
        // Where it peels, the paper is gone and the plaster shows, with a shadow along the torn edge.
        float peel = Fractal(u, v, 4, 4, 5, seed + 20) + 0.5f * (1 - SmoothStep(0, 6, seam));
        float torn = SmoothStep(0.62f, 0.66f, peel);
        colour = Vector3.Lerp(colour, colour * 0.6f, SmoothStep(0.55f, 0.62f, peel) * (1 - torn));
        return Vector3.Lerp(colour, Plaster * (1 + 0.1f * Fractal(u, v, 16, 16, 3, seed + 30)), torn);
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
