using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>A neglected lawn at night: dark earth under thousands of blades, clumps of greener and of dry, yellowed grass.</summary>
public static class GrassTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 earth = new(0.10f, 0.09f, 0.05f);
        canvas.Fill((u, v) => earth * (1 + 0.3f * Fractal(u, v, 8, 8, 3, seed)) + new Vector3(0.02f, 0.05f, 0.01f) * (0.5f + 0.5f * Fractal(u, v, 16, 16, 2, seed + 1)));
        Vector3 green = new(0.16f, 0.27f, 0.08f);
        Vector3 dry = new(0.30f, 0.29f, 0.13f);
        int blades = canvas.Size * canvas.Size / 7;
        float step = 0.5f / canvas.Size;
        for (int b = 0; b < blades; b++)
        {
            float u = Hash(b, 0, seed), v = Hash(b, 1, seed);
            float dryness = SmoothStep(0.1f, 0.7f, Fractal(u, v, 4, 4, 3, seed + 2)) * Hash(b, 2, seed);
            float lean = (Hash(b, 3, seed) - 0.5f) * 1.2f;
            float length = (0.025f + 0.035f * Hash(b, 4, seed)) * (0.7f + 0.6f * (0.5f + 0.5f * Fractal(u, v, 6, 6, 2, seed + 3)));
            Vector3 tip = Vector3.Lerp(green, dry, dryness) * (0.7f + 0.6f * Hash(b, 5, seed));
            float curl = (Hash(b, 6, seed) - 0.5f) * 2;
            // A blade is drawn from its root upwards, darker at the root where it is in the others' shade.
            for (float s = 0; s < length; s += step)
            {
                float t = s / length;
                float x = u + MathF.Sin(lean + curl * t) * s;
                float y = v - MathF.Cos(lean + curl * t) * s;
                canvas.Blend(x, y, tip * (0.45f + 0.55f * t), 0.85f);
            }
        }
    }
}
