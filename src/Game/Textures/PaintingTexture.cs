using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>An old oil painting gone dark under its varnish: a dusk sky over rolling hills and a lone tree, in brush strokes, crazed all over.</summary>
public static class PaintingTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 skyHigh = new(0.10f, 0.11f, 0.12f);
        Vector3 skyLow = new(0.34f, 0.24f, 0.12f);
        Vector3 hills = new(0.10f, 0.12f, 0.06f);
        Vector3 near = new(0.06f, 0.05f, 0.03f);
        canvas.Fill((u, v) =>
        {
            // v = 0 is the bottom of the tile (world projection puts it low on a wall).
            float horizon = 0.42f + 0.08f * MathF.Sin(u * MathF.Tau) + 0.04f * Fractal(u, 0, 3, 1, 3, seed);
            float stroke = Fractal(u, v, 6, 24, 3, seed + 1) * 0.5f + Fractal(u, v, 24, 6, 2, seed + 2) * 0.5f;
            Vector3 colour;
            if (v > horizon)
            {
                float up = (v - horizon) / (1 - horizon);
                colour = Vector3.Lerp(skyLow, skyHigh, SmoothStep(0, 0.8f, up + 0.1f * stroke));
            }
            else
            {
                float down = (horizon - v) / horizon;
                colour = Vector3.Lerp(hills, near, SmoothStep(0.2f, 1f, down + 0.15f * stroke));
            }
            colour *= 1 + 0.12f * stroke;
            // The tree: a dark trunk and a ragged crown against the light.
            float tx = u - 0.68f;
            float trunk = (1 - SmoothStep(0.006f, 0.012f, MathF.Abs(tx + 0.01f * (v - horizon)))) * SmoothStep(horizon - 0.02f, horizon, v) * (1 - SmoothStep(horizon + 0.18f, horizon + 0.2f, v));
            float crown = 1 - SmoothStep(0.07f, 0.1f, MathF.Sqrt(tx * tx + (v - horizon - 0.24f) * (v - horizon - 0.24f) * 1.6f) + 0.04f * Fractal(u, v, 24, 24, 2, seed + 3));
            colour = Vector3.Lerp(colour, new Vector3(0.03f, 0.03f, 0.02f), MathF.Max(trunk, crown * 0.9f));
            // Darkened varnish at the edges of the tile, and the craquelure over all.
            var (a, b, _, _, _) = Cells(u, v, 40, seed + 4);
            colour *= 1 - 0.3f * (1 - SmoothStep(0.0f, 0.06f, b - a));
            return colour * new Vector3(1.0f, 0.92f, 0.75f);
        });
    }
}
