using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Grey fractal noise about mid-grey, for detail, grime and dissolve masks.</summary>
public static class NoiseTexture
{
    public static void Paint(TextureCanvas canvas, int seed) =>
        canvas.Fill((u, v) => new Vector3(Math.Clamp(0.5f + 0.4f * Fractal(u, v, 4, 4, 6, seed), 0, 1)));
}
