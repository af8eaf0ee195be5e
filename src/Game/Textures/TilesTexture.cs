using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>
/// Glazed tiles: each a shade apart, bevelled at the edges, dark grout, grime and cracked tiles. The
/// kitchen's wall tiles come clean or thick with grease and soot; its floor is a black-and-white chequer
/// with dirt worked into the grout and chipped corners.
/// </summary>
public static class TilesTexture
{
    private sealed record Look(int Count, Vector3 Glaze, Vector3 Second, Vector3 Grout, float Grime, float Cracked, float Chips);

    private static readonly Look Clean = new(4, new(0.56f, 0.58f, 0.52f), new(0.56f, 0.58f, 0.52f), new(0.22f, 0.21f, 0.19f), 0.35f, 0.3f, 0);
    private static readonly Look Greasy = new(4, new(0.52f, 0.55f, 0.50f), new(0.52f, 0.55f, 0.50f), new(0.16f, 0.15f, 0.13f), 0.65f, 0.4f, 0.15f);
    private static readonly Look Chequer = new(4, new(0.56f, 0.55f, 0.50f), new(0.08f, 0.08f, 0.08f), new(0.14f, 0.13f, 0.11f), 0.55f, 0.2f, 0.3f);

    public static void Paint(TextureCanvas canvas, int seed) => Paint(canvas, seed, Clean);

    /// <summary>Wall tiles under years of cooking: grease browns them in patches and blackens the grout.</summary>
    public static void PaintGreasy(TextureCanvas canvas, int seed) => Paint(canvas, seed, Greasy);

    /// <summary>Floor tiles in a chequer of cream and black, grimy and chipped.</summary>
    public static void PaintChequer(TextureCanvas canvas, int seed) => Paint(canvas, seed, Chequer);

    private static void Paint(TextureCanvas canvas, int seed, Look look)
    {
        int count = look.Count;
        Vector3 grime = new(0.30f, 0.27f, 0.20f);
        float groutWidth = 0.045f;
        canvas.Fill((u, v) =>
        {
            int tx = (int)(u * count), ty = (int)(v * count);
            float fx = u * count - tx, fy = v * count - ty;
            float edge = MathF.Min(ToLine(u, count), ToLine(v, count));
            float tint = 0.9f + 0.14f * Hash(tx, ty, seed);
            Vector3 glaze = (tx + ty) % 2 == 0 ? look.Glaze : look.Second;
            Vector3 colour = glaze * tint * (1 + 0.025f * Fractal(u, v, 32, 32, 2, seed + 5));
            // The bevel: a rim that catches light on the upper left and falls into shade on the lower right.
            float rim = 1 - SmoothStep(groutWidth, groutWidth + 0.06f, edge);
            float side = (fx < 0.5f ? 1 : -1) * (fx < 0.5f ? 1 - fx : fx) + (fy < 0.5f ? 1 : -1) * (fy < 0.5f ? 1 - fy : fy);
            colour *= 1 + 0.12f * rim * MathF.Sign(side);
            float dirt = SmoothStep(0, 1, 0.5f + 0.5f * Fractal(u, v, 4, 4, 4, seed + 10));
            colour = Vector3.Lerp(colour, grime, look.Grime * dirt * dirt);
            // Grime gathers most next to the grout, where the cloth never reached.
            colour = Vector3.Lerp(colour, grime * 0.6f, look.Grime * 0.5f * (1 - SmoothStep(groutWidth, groutWidth + 0.1f, edge)));
            // A crack across some tiles: a thin jagged line from one edge to another.
            if (Hash(tx, ty, seed + 20) < look.Cracked)
            {
                float angle = Hash(tx, ty, seed + 21) * MathF.PI;
                float jag = Fractal(u, v, 16, 16, 3, seed + 22) * 0.04f;
                float distance = MathF.Abs((fx - 0.5f) * MathF.Sin(angle) - (fy - 0.5f) * MathF.Cos(angle) + jag);
                colour = Vector3.Lerp(colour, look.Grout * 0.7f, 0.85f * (1 - SmoothStep(0.004f, 0.012f, distance)));
            }
            // Chipped corners: the glaze gone, the dull body showing.
            if (look.Chips > 0)
            {
                float cx = MathF.Min(fx, 1 - fx), cy = MathF.Min(fy, 1 - fy);
                float corner = Hash(tx * 2 + (fx < 0.5f ? 0 : 1), ty * 2 + (fy < 0.5f ? 0 : 1), seed + 30);
                float chip = corner < look.Chips ? 1 - SmoothStep(0.08f, 0.1f, cx + cy + 0.03f * Gradient(u, v, 64, 64, seed + 31)) : 0;
                colour = Vector3.Lerp(colour, new Vector3(0.30f, 0.27f, 0.22f) * (0.8f + 0.2f * Gradient(u, v, 128, 128, seed + 32)), chip);
            }
            Vector3 joint = look.Grout * (0.85f + 0.3f * (0.5f + 0.5f * Fractal(u, v, 64, 64, 2, seed + 30)));
            return Vector3.Lerp(joint, colour, SmoothStep(groutWidth * 0.6f, groutWidth, edge));
        });
    }
}
