using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Bare, damp garden earth: clods with shaded sides, darker wet hollows, and a few small stones.</summary>
public static class DirtTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 earth = new(0.26f, 0.19f, 0.13f);
        Vector3 wet = new(0.13f, 0.09f, 0.06f);
        Vector3 pebble = new(0.40f, 0.37f, 0.33f);
        canvas.Fill((u, v) =>
        {
            // Clods: lumps of noise, their lit upper-left sides paler than their shaded lower-right.
            float lump = Fractal(u, v, 12, 12, 3, seed);
            float slope = lump - Fractal(u + 1.5f / canvas.Size, v + 1.5f / canvas.Size, 12, 12, 3, seed);
            float shade = 0.9f + 0.15f * lump + 2.2f * slope;
            Vector3 colour = earth * shade * (1 + 0.15f * Fractal(u, v, 6, 6, 4, seed + 10) + 0.1f * Gradient(u, v, 96, 96, seed + 11));
            colour = Vector3.Lerp(colour, wet, 0.65f * SmoothStep(0.15f, 0.8f, Fractal(u, v, 3, 3, 4, seed + 20)));
            var (stone, _, stoneId, _, _) = Cells(u, v, 18, seed + 30);
            float size = Hash(stoneId, 1, seed) < 0.25f ? 0.14f + 0.16f * Hash(stoneId, 2, seed) : 0;
            float inside = 1 - SmoothStep(size * 0.7f, size, stone);
            return Vector3.Lerp(colour, pebble * (0.7f + 0.5f * Hash(stoneId, 3, seed)) * (1.1f - stone / MathF.Max(size, 0.01f) * 0.4f), inside);
        });
    }
}
