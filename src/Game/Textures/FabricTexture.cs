using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Worn upholstery cloth: a twill weave of dark wine-red threads, faded in patches and stained.</summary>
public static class FabricTexture
{
    private const int Threads = 64;

    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 warp = new(0.30f, 0.10f, 0.11f);
        Vector3 weft = new(0.24f, 0.08f, 0.10f);
        Vector3 faded = new(0.34f, 0.24f, 0.22f);
        Vector3 stain = new(0.14f, 0.08f, 0.06f);
        canvas.Fill((u, v) =>
        {
            float x = u * Threads, y = v * Threads;
            int i = (int)x, j = (int)y;
            float fx = x - i, fy = y - j;
            // Twill: each warp thread floats over two weft threads and under two, shifted by one each row.
            bool warpOnTop = (i + j) % 4 < 2;
            float across = warpOnTop ? fx : fy;
            float profile = MathF.Sin(MathF.PI * across);
            float fuzz = Gradient(u, v, 256, 256, seed) * 0.08f;
            Vector3 thread = (warpOnTop ? warp : weft) * (0.55f + 0.5f * profile + fuzz) * (0.93f + 0.14f * Hash(warpOnTop ? i : j, warpOnTop ? 0 : 1, seed));
            thread = Vector3.Lerp(thread, faded * (0.55f + 0.5f * profile), 0.5f * SmoothStep(0.0f, 0.9f, Fractal(u, v, 3, 3, 4, seed + 10)));
            return Vector3.Lerp(thread, stain, 0.5f * SmoothStep(0.45f, 0.85f, Fractal(u, v, 5, 5, 4, seed + 20)));
        });
    }
}
