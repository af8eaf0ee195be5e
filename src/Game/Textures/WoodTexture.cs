using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>
/// Old boards: long planks across the tile with staggered butt joints, grain rings and fibres, worn
/// middles and dark gaps. The plain wood of furniture, and two floors: worn grey-brown boards scuffed
/// pale where feet go, and dark-stained boards whose varnish survives only at the edges.
/// </summary>
public static class WoodTexture
{
    /// <summary>How a kind of board looks: planks across the tile, its light and dark grain, the dirt in it, how worn and scuffed it is, and nail heads at the joists.</summary>
    private sealed record Look(int Planks, Vector3 Light, Vector3 Dark, Vector3 Grime, float Wear, float Scuffs, bool Nails);

    private static readonly Look Furniture = new(7, new(0.37f, 0.24f, 0.14f), new(0.19f, 0.115f, 0.06f), new(0.07f, 0.05f, 0.035f), 0, 0, false);
    private static readonly Look Worn = new(5, new(0.38f, 0.30f, 0.21f), new(0.20f, 0.15f, 0.10f), new(0.08f, 0.065f, 0.05f), 0.35f, 0.5f, true);
    private static readonly Look Stained = new(6, new(0.26f, 0.15f, 0.09f), new(0.12f, 0.07f, 0.04f), new(0.05f, 0.035f, 0.025f), 0.25f, 0.3f, true);

    public static void Paint(TextureCanvas canvas, int seed) => Paint(canvas, seed, Furniture);

    /// <summary>Floorboards worn grey by a century of feet.</summary>
    public static void PaintWorn(TextureCanvas canvas, int seed) => Paint(canvas, seed, Worn);

    /// <summary>Floorboards stained dark, the varnish worn through down the middle of each.</summary>
    public static void PaintStained(TextureCanvas canvas, int seed) => Paint(canvas, seed, Stained);

    private static void Paint(TextureCanvas canvas, int seed, Look look)
    {
        int planks = look.Planks;
        float plankPixels = (float)canvas.Size / planks;
        canvas.Fill((u, v) =>
        {
            int row = (int)(v * planks);
            float across = v * planks - row;
            // One joint a row, each at its own place: boards a tile long, staggered like a laid floor.
            float along = u - Hash(row, 0, seed);
            along -= MathF.Floor(along);
            float tint = 0.82f + 0.36f * Hash(row, 1, seed);
            // Rings: the board was cut across a log's rings, so they run along it in long, wandering lines.
            float warp = Fractal(u, v, 2, 14, 3, seed + 10) * 0.9f + Gradient(u, v, 6, 28, seed + 11) * 0.15f;
            float rings = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (across * (4 + 4 * Hash(row, 2, seed)) + warp + Hash(row, 3, seed)));
            rings = rings * rings;
            float fibres = Gradient(u, v, 6, 300, seed + 20) * 0.6f + Gradient(u, v, 12, 600, seed + 21) * 0.4f;
            Vector3 colour = Vector3.Lerp(look.Light, look.Dark, 0.45f * rings + 0.35f * (0.5f + 0.5f * fibres)) * tint;
            // Wear: paler down the middle where feet go, darker and dirtier at the edges and in stains.
            float edge = MathF.Min(across, 1 - across) * plankPixels;
            float stain = 0.5f + 0.5f * Fractal(u, v, 4, 4, 4, seed + 30);
            colour *= 0.78f + 0.22f * SmoothStep(0, plankPixels * 0.2f, edge);
            if (look.Wear > 0)
            {
                // The middle of a walked board loses its finish and goes grey; the paths wander over the floor.
                float path = SmoothStep(-0.2f, 0.6f, Fractal(u, v, 2, 3, 3, seed + 40));
                float middle = SmoothStep(plankPixels * 0.15f, plankPixels * 0.4f, edge);
                Vector3 grey = new Vector3(Luma(colour)) * 1.25f;
                colour = Vector3.Lerp(colour, grey, look.Wear * path * middle);
            }
            if (look.Scuffs > 0)
            {
                // Scuffs: short pale scratches along the grain, where furniture was dragged.
                float scratch = Gradient(u, v, 3, 220, seed + 50);
                float where = SmoothStep(0.3f, 0.8f, Fractal(u, v, 5, 5, 2, seed + 51));
                colour *= 1 + look.Scuffs * 0.35f * where * SmoothStep(0.55f, 0.9f, scratch);
            }
            colour = Vector3.Lerp(colour, look.Grime, 0.4f * stain * stain);
            if (look.Nails)
            {
                // Two nail heads where each board crosses a joist, four joists a tile.
                float joist = ToLine(u + 0.125f, 4) * canvas.Size / 4;
                float nail = MathF.Min(MathF.Abs(across - 0.22f), MathF.Abs(across - 0.78f)) * plankPixels;
                float head = 1 - SmoothStep(1.0f, 1.8f, MathF.Sqrt(joist * joist + nail * nail));
                colour = Vector3.Lerp(colour, new Vector3(0.05f, 0.045f, 0.04f), head * 0.8f);
            }
            float gap = MathF.Min(edge, MathF.Abs(MathF.IEEERemainder(along, 1f)) * canvas.Size);
            return Vector3.Lerp(look.Grime * 0.6f, colour, SmoothStep(0.5f, 1.5f, gap));
        });
    }

    private static float Luma(Vector3 c) => 0.3f * c.X + 0.55f * c.Y + 0.15f * c.Z;
}
