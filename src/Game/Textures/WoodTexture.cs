using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Old floorboards: seven long planks across the tile with staggered butt joints, grain rings and fibres, worn middles and dark gaps.</summary>
public static class WoodTexture
{
    private const int Planks = 7;

    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 light = new(0.37f, 0.24f, 0.14f);
        Vector3 dark = new(0.19f, 0.115f, 0.06f);
        Vector3 grime = new(0.07f, 0.05f, 0.035f);
        float plankPixels = (float)canvas.Size / Planks;
        canvas.Fill((u, v) =>
        {
            int row = (int)(v * Planks);
            float across = v * Planks - row;
            // One joint a row, each at its own place: boards a tile long, staggered like a laid floor.
            float along = u - Hash(row, 0, seed);
            along -= MathF.Floor(along);
            int board = row * 2 + (along < 0.5f ? 0 : 1);
            float tint = 0.82f + 0.36f * Hash(row, 1, seed);
            // Rings: the board was cut across a log's rings, so they run along it in long, wandering lines.
            float warp = Fractal(u, v, 2, 14, 3, seed + 10) * 0.9f + Gradient(u, v, 6, 28, seed + 11) * 0.15f;
            float rings = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (across * (4 + 4 * Hash(row, 2, seed)) + warp + Hash(row, 3, seed)));
            rings = rings * rings;
            float fibres = Gradient(u, v, 6, 300, seed + 20) * 0.6f + Gradient(u, v, 12, 600, seed + 21) * 0.4f;
            Vector3 colour = Vector3.Lerp(light, dark, 0.45f * rings + 0.35f * (0.5f + 0.5f * fibres)) * tint;
            // Wear: paler down the middle where feet go, darker and dirtier at the edges and in stains.
            float edge = MathF.Min(across, 1 - across) * plankPixels;
            float stain = 0.5f + 0.5f * Fractal(u, v, 4, 4, 4, seed + 30);
            colour *= 0.78f + 0.22f * SmoothStep(0, plankPixels * 0.2f, edge);
            colour = Vector3.Lerp(colour, grime, 0.4f * stain * stain);
            float gap = MathF.Min(edge, MathF.Abs(MathF.IEEERemainder(along, 1f)) * canvas.Size);
            return Vector3.Lerp(grime * 0.6f, colour, SmoothStep(0.5f, 1.5f, gap));
        });
    }
}
