using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>A gravel path: rounded pebbles of mixed greys and browns in three sizes, lit from the upper left, half sunk in dark grit.</summary>
public static class GravelTexture
{
    private static readonly (int Cells, float Radius)[] Layers = [(40, 0.42f), (28, 0.4f), (18, 0.38f)];

    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 grit = new(0.10f, 0.09f, 0.075f);
        Vector3 grey = new(0.38f, 0.37f, 0.35f);
        Vector3 brown = new(0.42f, 0.34f, 0.25f);
        canvas.Fill((u, v) =>
        {
            Vector3 colour = grit * (1 + 0.4f * Gradient(u, v, 128, 128, seed));
            // Small stones first, larger ones over them, each dropping a soft shadow round itself.
            for (int layer = 0; layer < Layers.Length; layer++)
            {
                (int cells, float radius) = Layers[layer];
                CellSample cell = Cells(u, v, cells, seed + 10 * layer, 0.7f);
                float r = radius * (0.75f + 0.4f * Hash(cell.Id, 0, seed + layer));
                // Pebbles are not circles: the edge wanders a little with the angle.
                float wobble = 1 + 0.12f * Gradient(u, v, cells * 2, cells * 2, seed + 5 + layer);
                float d = cell.Nearest * wobble;
                colour *= 1 - 0.45f * (1 - SmoothStep(r, r + 0.18f, d));
                float inside = 1 - SmoothStep(r - 0.05f, r, d);
                if (inside <= 0) continue;
                float dome = MathF.Sqrt(MathF.Max(0, 1 - d * d / (r * r)));
                float facing = (-cell.OffsetX - cell.OffsetY) / (r * 1.41f);
                Vector3 rock = Vector3.Lerp(grey, brown, Hash(cell.Id, 1, seed + layer)) * (0.55f + 0.6f * Hash(cell.Id, 2, seed + layer));
                rock *= (0.45f + 0.45f * dome + 0.3f * facing * dome) * (1 + 0.1f * Gradient(u, v, 220, 220, seed + 3 + layer));
                colour = Vector3.Lerp(colour, rock, inside);
            }
            return colour;
        });
    }
}
