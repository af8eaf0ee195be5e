using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>An old plastered wall: uneven, mottled, with damp stains, streaks run down from above and hairline cracks.</summary>
public static class PlasterTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 plaster = new(0.50f, 0.48f, 0.42f);
        Vector3 damp = new(0.33f, 0.30f, 0.23f);
        Vector3 soot = new(0.20f, 0.19f, 0.17f);
        canvas.Fill((u, v) =>
        {
            float blotch = Fractal(u, v, 3, 3, 5, seed);
            float mottle = Fractal(u, v, 16, 16, 3, seed + 10);
            float grain = Gradient(u, v, 128, 128, seed + 20);
            Vector3 colour = plaster * (1 + 0.06f * mottle + 0.03f * grain);
            colour = Vector3.Lerp(colour, damp, 0.6f * SmoothStep(0.1f, 0.8f, blotch));
            // Streaks: long, narrow noise, strongest where the damp is.
            float streak = Fractal(u, v, 24, 2, 3, seed + 30);
            colour = Vector3.Lerp(colour, damp, 0.25f * SmoothStep(0.2f, 0.9f, streak) * (0.4f + 0.6f * SmoothStep(-0.3f, 0.6f, blotch)));
            // Cracks: the edges of large cells, kept only where a mask lets them through, wobbled by noise.
            float wobble = Fractal(u, v, 8, 8, 2, seed + 40) * 0.08f;
            var (nearest, second, _, _, _) = Cells(u + wobble, v - wobble, 5, seed + 50);
            float crackMask = SmoothStep(0.35f, 0.6f, Fractal(u, v, 4, 4, 2, seed + 60));
            float crack = (1 - SmoothStep(0.0f, 0.025f, second - nearest)) * crackMask;
            colour = Vector3.Lerp(colour, soot, 0.8f * crack);
            return colour;
        });
    }
}
