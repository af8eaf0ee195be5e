using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>
/// A shelf-row of old books seen from the front: spines of cloth and leather in faded colours, each its
/// own width and height, some leaning, gilt bands and titles near the top, and the dark back of the shelf
/// above them. The row stands on the tile's bottom edge (v = 0 is the shelf board), so a book row drawn
/// with a whole number of tiles to its height stands on its board.
/// </summary>
public static class BooksTexture
{
    private static readonly Vector3[] Bindings =
    [
        new(0.30f, 0.08f, 0.07f), new(0.12f, 0.18f, 0.12f), new(0.10f, 0.12f, 0.22f), new(0.32f, 0.22f, 0.12f),
        new(0.22f, 0.20f, 0.16f), new(0.40f, 0.34f, 0.22f), new(0.18f, 0.08f, 0.14f), new(0.08f, 0.07f, 0.06f),
    ];

    public static void Paint(TextureCanvas canvas, int seed)
    {
        // Lay out the spines once: widths between 2 % and 6 % of the tile, summing to exactly one tile so the row repeats.
        var edges = new List<float> { 0 };
        float at = 0;
        int n = 0;
        while (at < 1)
        {
            at += 0.02f + 0.04f * Hash(n++, 0, seed);
            edges.Add(at);
        }
        float stretch = 1 / at;
        float[] bounds = [.. edges.Select(e => e * stretch)];
        Vector3 back = new(0.035f, 0.03f, 0.025f);
        Vector3 gilt = new(0.50f, 0.40f, 0.18f);
        canvas.Fill((u, v) =>
        {
            int book = 0;
            while (book < bounds.Length - 2 && u >= bounds[book + 1])
                book++;
            float left = bounds[book], right = bounds[book + 1];
            float x = (u - left) / (right - left);
            float height = 0.62f + 0.3f * Hash(book, 1, seed);
            // A gap now and then, where a book was taken out.
            if (Hash(book, 2, seed) < 0.06f || v > height)
                return back * (1 + 0.3f * Fractal(u, v, 8, 8, 2, seed + 1)) * (v > height ? 1 : 0.6f);
            Vector3 binding = Bindings[(int)(Hash(book, 3, seed) * Bindings.Length) % Bindings.Length] * (0.75f + 0.5f * Hash(book, 4, seed));
            // The spine is round: lit in the middle, falling into shade at each side.
            float round = MathF.Sin(MathF.PI * Math.Clamp(x, 0, 1));
            Vector3 colour = binding * (0.45f + 0.6f * round) * (1 + 0.12f * Fractal(u, v, 32, 8, 2, seed + 5));
            // Worn to the board at the head and the foot; gilt bands and a title block near the top.
            float top = height - v;
            colour *= 0.7f + 0.3f * SmoothStep(0, 0.03f, top) * SmoothStep(0, 0.03f, v);
            bool banded = Hash(book, 5, seed) < 0.6f;
            float bands = banded ? MathF.Max(1 - SmoothStep(0.004f, 0.008f, MathF.Abs(top - 0.06f)), 1 - SmoothStep(0.004f, 0.008f, MathF.Abs(v - 0.07f))) : 0;
            float title = Hash(book, 6, seed) < 0.7f && x > 0.25f && x < 0.75f && top > 0.11f && top < 0.2f ? 0.5f + 0.5f * Gradient(u, v, 256, 96, seed + 7) : 0;
            colour = Vector3.Lerp(colour, gilt * (0.6f + 0.4f * round), MathF.Max(bands, title * 0.7f));
            return colour * (1 - 0.5f * SmoothStep(0.35f, 0.8f, Fractal(u, v, 4, 4, 3, seed + 8)));
        });
    }
}
