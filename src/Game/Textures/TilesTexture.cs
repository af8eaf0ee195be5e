using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Kitchen wall tiles, four by four: glazed, each a shade apart, bevelled at the edges, dark grout, grime and a cracked tile or two.</summary>
public static class TilesTexture
{
    private const int Count = 4;

    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 glaze = new(0.56f, 0.58f, 0.52f);
        Vector3 grout = new(0.22f, 0.21f, 0.19f);
        Vector3 grime = new(0.30f, 0.27f, 0.20f);
        float groutWidth = 0.045f;
        canvas.Fill((u, v) =>
        {
            int tx = (int)(u * Count), ty = (int)(v * Count);
            float fx = u * Count - tx, fy = v * Count - ty;
            float edge = MathF.Min(ToLine(u, Count), ToLine(v, Count));
            float tint = 0.9f + 0.14f * Hash(tx, ty, seed);
            Vector3 colour = glaze * tint * (1 + 0.025f * Fractal(u, v, 32, 32, 2, seed + 5));
            // The bevel: a rim that catches light on the upper left and falls into shade on the lower right.
            float rim = 1 - SmoothStep(groutWidth, groutWidth + 0.06f, edge);
            float side = (fx < 0.5f ? 1 : -1) * (fx < 0.5f ? 1 - fx : fx) + (fy < 0.5f ? 1 : -1) * (fy < 0.5f ? 1 - fy : fy);
            colour *= 1 + 0.12f * rim * MathF.Sign(side);
            float dirt = SmoothStep(0, 1, 0.5f + 0.5f * Fractal(u, v, 4, 4, 4, seed + 10));
            colour = Vector3.Lerp(colour, grime, 0.35f * dirt * dirt);
            // A crack across one tile in three: a thin jagged line from one edge to another.
            if (Hash(tx, ty, seed + 20) < 0.3f)
            {
                float angle = Hash(tx, ty, seed + 21) * MathF.PI;
                float jag = Fractal(u, v, 16, 16, 3, seed + 22) * 0.04f;
                float distance = MathF.Abs((fx - 0.5f) * MathF.Sin(angle) - (fy - 0.5f) * MathF.Cos(angle) + jag);
                colour = Vector3.Lerp(colour, grout * 0.7f, 0.85f * (1 - SmoothStep(0.004f, 0.012f, distance)));
            }
            Vector3 joint = grout * (0.85f + 0.3f * (0.5f + 0.5f * Fractal(u, v, 64, 64, 2, seed + 30)));
            return Vector3.Lerp(joint, colour, SmoothStep(groutWidth * 0.6f, groutWidth, edge));
        });
    }
}
