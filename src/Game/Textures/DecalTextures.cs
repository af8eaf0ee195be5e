using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>
/// The marks laid over walls and floors: a water stain with a tide line, a damp bloom with mould, a
/// branching crack, and a drift of dust. The colour is half what the mark multiplies the surface under
/// it by (mid-grey leaves it alone, darker darkens, lighter lightens: the drawer doubles it), and the
/// coverage fades to nothing at the rim, so a mark has no edge.
/// </summary>
public static class DecalTextures
{
    /// <summary>A brown water stain: darker towards a ragged tide line, paler inside.</summary>
    public static void PaintStain(TextureCanvas canvas, int seed) => canvas.FillWithCoverage((u, v) =>
    {
        float r = Radius(u, v, seed, 0.35f);
        float edge = 1 - SmoothStep(0.62f, 0.7f, r);
        float tide = 1 - SmoothStep(0.0f, 0.05f, MathF.Abs(r - 0.6f));
        Vector3 colour = Vector3.Lerp(new Vector3(0.78f, 0.68f, 0.55f), new Vector3(0.45f, 0.35f, 0.24f), tide);
        return new Vector4(colour * 0.5f, edge * (0.55f + 0.45f * tide) * (0.8f + 0.2f * Fractal(u, v, 12, 12, 2, seed + 3)));
    });

    /// <summary>Damp rising into a wall: a grey-green bloom, densest at the bottom of the tile, flecked with black mould.</summary>
    public static void PaintDamp(TextureCanvas canvas, int seed) => canvas.FillWithCoverage((u, v) =>
    {
        // v = 0 is the low edge: the damp climbs from there and thins out upwards in fingers, a brown tide line at its top.
        float fingers = Fractal(u, v, 5, 3, 4, seed);
        float height = 0.55f + 0.3f * fingers;
        float side = SmoothStep(0.0f, 0.2f, u) * SmoothStep(0.0f, 0.2f, 1 - u);
        float amount = (1 - SmoothStep(height - 0.12f, height, v)) * side;
        float tide = (1 - SmoothStep(0.0f, 0.035f, MathF.Abs(v - height + 0.05f))) * side;
        float mould = SmoothStep(0.5f, 0.75f, Fractal(u, v, 28, 28, 2, seed + 1)) * (1 - SmoothStep(0.0f, height, v));
        Vector3 colour = Vector3.Lerp(new Vector3(0.50f, 0.54f, 0.44f), new Vector3(0.38f, 0.30f, 0.20f), tide);
        colour = Vector3.Lerp(colour, new Vector3(0.10f, 0.11f, 0.08f), mould);
        float cover = MathF.Max(amount * (0.75f + 0.25f * Fractal(u, v, 10, 10, 2, seed + 2)), tide * 0.9f) + mould * side * 0.4f;
        return new Vector4(colour * 0.5f, cover * SmoothStep(0.0f, 0.04f, v) * SmoothStep(0.0f, 0.04f, 1 - v));
    });

    /// <summary>A crack: a dark jagged line across the tile with shorter branches, fine at its ends.</summary>
    public static void PaintCrack(TextureCanvas canvas, int seed) => canvas.FillWithCoverage((u, v) =>
    {
        float along = u;
        float taper = SmoothStep(0.02f, 0.25f, along) * SmoothStep(0.02f, 0.25f, 1 - along);
        float path = 0.5f + 0.18f * Fractal(u, 0.5f, 3, 1, 4, seed);
        float d = MathF.Abs(v - path);
        float line = (1 - SmoothStep(0.003f, 0.004f + 0.008f * taper, d)) * taper;
        // Two branches leave the main line and wander off to one side.
        float branches = 0;
        for (int b = 0; b < 2; b++)
        {
            float start = 0.3f + 0.35f * Hash(b, 0, seed);
            float t = along - start;
            if (t <= 0 || t > 0.25f)
                continue;
            float dir = Hash(b, 1, seed) < 0.5f ? -1 : 1;
            float branchPath = 0.5f + 0.18f * Fractal(start, 0.5f, 3, 1, 4, seed) + dir * t * 0.9f + 0.03f * Fractal(u, v, 12, 12, 2, seed + 2 + b);
            float fine = 1 - t / 0.25f;
            branches = MathF.Max(branches, (1 - SmoothStep(0.001f, 0.001f + 0.004f * fine, MathF.Abs(v - branchPath))) * fine);
        }
        float crack = MathF.Max(line, branches);
        // A faint grey halo of dirt along it.
        float halo = (1 - SmoothStep(0.0f, 0.05f, d)) * taper * 0.25f;
        return new Vector4(Vector3.Lerp(new Vector3(0.55f), new Vector3(0.08f, 0.07f, 0.06f), crack) * 0.5f, MathF.Max(crack * 0.95f, halo));
    });

    /// <summary>Dust lying on the floor: a soft, patchy grey film that lightens what it covers.</summary>
    public static void PaintDust(TextureCanvas canvas, int seed) => canvas.FillWithCoverage((u, v) =>
    {
        float r = Radius(u, v, seed, 0.25f);
        float edge = 1 - SmoothStep(0.35f, 0.7f, r);
        float patches = SmoothStep(-0.3f, 0.5f, Fractal(u, v, 6, 6, 4, seed + 1));
        float specks = SmoothStep(0.6f, 0.8f, Gradient(u, v, 90, 90, seed + 2)) * 0.3f;
        return new Vector4(new Vector3(0.72f, 0.70f, 0.66f), edge * (0.45f * patches + specks));
    });

    // Distance from the middle of the tile, its outline wobbled by noise so no mark is round.
    private static float Radius(float u, float v, int seed, float wobble)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float angle = MathF.Atan2(dy, dx);
        float rim = 1 + wobble * Fractal(0.5f + 0.3f * MathF.Cos(angle), 0.5f + 0.3f * MathF.Sin(angle), 3, 3, 3, seed + 9);
        return MathF.Sqrt(dx * dx + dy * dy) * 2 / rim;
    }
}
