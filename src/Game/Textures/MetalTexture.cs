using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>A rusting steel sheet: brushed grey where it survives, pitted orange-brown rust spreading in patches and running down in streaks, a row of rivets.</summary>
public static class MetalTexture
{
    private const int Rivets = 8;

    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 steel = new(0.27f, 0.27f, 0.28f);
        Vector3 rust = new(0.40f, 0.20f, 0.09f);
        Vector3 deepRust = new(0.20f, 0.10f, 0.05f);
        canvas.Fill((u, v) =>
        {
            float brushed = Gradient(u, v, 2, 160, seed) * 0.6f + Gradient(u, v, 4, 320, seed + 1) * 0.4f;
            Vector3 colour = steel * (1 + 0.06f * brushed + 0.12f * Fractal(u, v, 4, 4, 3, seed + 2));
            // A film of rust and grime over everything, thicker in places, before the real corrosion.
            colour = Vector3.Lerp(colour, rust * 0.8f, 0.18f * (0.5f + 0.5f * Fractal(u, v, 6, 6, 4, seed + 3)));
            float spread = Fractal(u, v, 4, 4, 5, seed + 10);
            float streaks = Fractal(u, v, 20, 2, 3, seed + 11);
            float amount = SmoothStep(-0.15f, 0.45f, spread + 0.35f * streaks);
            float pits = Fractal(u, v, 48, 48, 3, seed + 12);
            Vector3 corrosion = Vector3.Lerp(rust, deepRust, 0.5f + 0.5f * pits) * (0.85f + 0.3f * (0.5f + 0.5f * Fractal(u, v, 12, 12, 2, seed + 13)));
            colour = Vector3.Lerp(colour, corrosion, amount);
            // Rivets along the top of the sheet: a shaded dome each, with rust bleeding around it.
            float rx = (u * Rivets - MathF.Floor(u * Rivets) - 0.5f) / Rivets;
            float ry = ToLine(v - 0.0625f, 1);
            float r = MathF.Sqrt(rx * rx + ry * ry) * canvas.Size;
            float radius = canvas.Size / 64f;
            if (r < radius * 2.2f)
            {
                colour = Vector3.Lerp(colour, deepRust, 0.5f * (1 - SmoothStep(radius, radius * 2.2f, r)));
                float dome = 1 - SmoothStep(radius * 0.8f, radius, r);
                float light = 1 + 0.5f * (-rx - (v - 0.0625f)) * canvas.Size / radius * 0.5f;
                colour = Vector3.Lerp(colour, steel * 0.9f * light, dome);
            }
            return colour;
        });
    }
}
