using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Old white enamel (a stove, a sink, a bathtub): creamy and glossy, crazed with fine lines, chipped to black iron with rust bleeding from the chips.</summary>
public static class EnamelTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 enamel = new(0.54f, 0.52f, 0.46f);
        Vector3 iron = new(0.14f, 0.12f, 0.10f);
        Vector3 rust = new(0.36f, 0.19f, 0.09f);
        canvas.Fill((u, v) =>
        {
            Vector3 colour = enamel * (1 + 0.05f * Fractal(u, v, 4, 4, 3, seed) + 0.02f * Gradient(u, v, 96, 96, seed + 1));
            // Yellowed in patches, greyer where it was scrubbed.
            colour = Vector3.Lerp(colour, new Vector3(0.55f, 0.48f, 0.34f), 0.4f * SmoothStep(0.1f, 0.8f, Fractal(u, v, 3, 3, 4, seed + 2)));
            // Crazing: the fine network of cell edges in the glaze.
            var (near, second, _, _, _) = Cells(u, v, 24, seed + 3);
            colour *= 1 - 0.12f * (1 - SmoothStep(0.0f, 0.05f, second - near)) * SmoothStep(0.0f, 0.5f, Fractal(u, v, 6, 6, 2, seed + 4));
            // Chips: a few irregular spots of bare iron with a rust halo running downwards.
            var (chip, _, id, ox, oy) = Cells(u, v, 10, seed + 5);
            float size = Hash(id, 0, seed) < 0.08f ? 0.05f + 0.09f * Hash(id, 1, seed) : 0;
            float wobble = 1 + 0.3f * Gradient(u, v, 60, 60, seed + 6);
            float d = chip * wobble;
            float halo = (1 - SmoothStep(size, size * 2.4f, d + MathF.Max(0, -oy) * 0.8f)) * (size > 0 ? 1 : 0);
            colour = Vector3.Lerp(colour, rust, 0.55f * halo);
            return Vector3.Lerp(colour, iron, 1 - SmoothStep(size * 0.85f, size, d));
        });
    }
}
