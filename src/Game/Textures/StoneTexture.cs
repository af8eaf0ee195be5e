/*
 * Splits the tile into slabs with cell noise, then lets one value, the closeness to a cell's
 * border, drive the worn rims, the moss and the final blend into the joints. Colour depends only
 * on u, v and the seed.
 */
using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>Flagstones of a garden path: irregular slabs of weathered stone, each its own shade, worn at the edges, moss and earth between.</summary>
public static class StoneTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 rock = new(0.36f, 0.35f, 0.32f);
        Vector3 warm = new(0.38f, 0.32f, 0.26f);
        Vector3 moss = new(0.12f, 0.16f, 0.07f);
        Vector3 earth = new(0.10f, 0.08f, 0.06f);
        canvas.Fill((u, v) =>
        {
            float wobble = Fractal(u, v, 8, 8, 3, seed) * 0.025f;
            var (nearest, second, id, _, _) = Cells(u + wobble, v + wobble, 5, seed + 10, 0.85f);
            // Zero where two cells are equally near. A difference of 0.03 gives 0.006, still pure
            // joint; 0.06 gives 0.012, all slab.
            float border = (second - nearest) / 5;
            Vector3 slab = Vector3.Lerp(rock, warm, Hash(id, 0, seed)) * (0.8f + 0.35f * Hash(id, 1, seed));
            slab *= 1 + 0.12f * Fractal(u, v, 8, 8, 4, seed + 20) + 0.06f * Gradient(u, v, 128, 128, seed + 21);
            float pits = Fractal(u, v, 40, 40, 2, seed + 22);
            slab *= 1 - 0.3f * SmoothStep(0.5f, 0.8f, pits);
            slab *= 0.7f + 0.3f * SmoothStep(0.0f, 0.04f, border);
            // Shared by slab rim and joint, so moss runs unbroken across both.
            float mossy = SmoothStep(0.0f, 0.6f, Fractal(u, v, 6, 6, 3, seed + 30));
            slab = Vector3.Lerp(slab, moss, mossy * (1 - SmoothStep(0.01f, 0.05f, border)) * 0.8f);
            Vector3 joint = Vector3.Lerp(earth, moss, mossy) * (0.8f + 0.4f * (0.5f + 0.5f * Gradient(u, v, 64, 64, seed + 40)));
            return Vector3.Lerp(joint, slab, SmoothStep(0.006f, 0.012f, border));
        });
    }
}
