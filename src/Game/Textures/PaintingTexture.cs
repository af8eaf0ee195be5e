using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>
/// Old oil paintings gone dark under their varnish, crazed all over: a dusk sky over rolling hills and a
/// lone tree, and a woman's portrait in a black dress whose eyes someone has scratched out.
/// </summary>
public static class PaintingTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 skyHigh = new(0.10f, 0.11f, 0.12f);
        Vector3 skyLow = new(0.34f, 0.24f, 0.12f);
        Vector3 hills = new(0.10f, 0.12f, 0.06f);
        Vector3 near = new(0.06f, 0.05f, 0.03f);
        canvas.Fill((u, v) =>
        {
            // v = 0 is the bottom of the tile (world projection puts it low on a wall).
            float horizon = 0.42f + 0.08f * MathF.Sin(u * MathF.Tau) + 0.04f * Fractal(u, 0, 3, 1, 3, seed);
            float stroke = Fractal(u, v, 6, 24, 3, seed + 1) * 0.5f + Fractal(u, v, 24, 6, 2, seed + 2) * 0.5f;
            Vector3 colour;
            if (v > horizon)
            {
                float up = (v - horizon) / (1 - horizon);
                colour = Vector3.Lerp(skyLow, skyHigh, SmoothStep(0, 0.8f, up + 0.1f * stroke));
            }
            else
            {
                float down = (horizon - v) / horizon;
                colour = Vector3.Lerp(hills, near, SmoothStep(0.2f, 1f, down + 0.15f * stroke));
            }
            colour *= 1 + 0.12f * stroke;
            // The tree: a dark trunk and a ragged crown against the light.
            float tx = u - 0.68f;
            float trunk = (1 - SmoothStep(0.006f, 0.012f, MathF.Abs(tx + 0.01f * (v - horizon)))) * SmoothStep(horizon - 0.02f, horizon, v) * (1 - SmoothStep(horizon + 0.18f, horizon + 0.2f, v));
            float crown = 1 - SmoothStep(0.07f, 0.1f, MathF.Sqrt(tx * tx + (v - horizon - 0.24f) * (v - horizon - 0.24f) * 1.6f) + 0.04f * Fractal(u, v, 24, 24, 2, seed + 3));
            colour = Vector3.Lerp(colour, new Vector3(0.03f, 0.03f, 0.02f), MathF.Max(trunk, crown * 0.9f));
            // Darkened varnish at the edges of the tile, and the craquelure over all.
            var (a, b, _, _, _) = Cells(u, v, 40, seed + 4);
            colour *= 1 - 0.3f * (1 - SmoothStep(0.0f, 0.06f, b - a));
            return colour * new Vector3(1.0f, 0.92f, 0.75f);
        });
    }

    /// <summary>A lady in black against a murky ground, her pale face turned to the viewer, the eyes scratched away to the bare canvas.</summary>
    public static void PaintPortrait(TextureCanvas canvas, int seed) => PaintSitter(canvas, seed, gentleman: false);

    /// <summary>A gentleman in a dark coat, hair cut short and a heavy moustache, whose dark eyes follow the viewer.</summary>
    public static void PaintGentleman(TextureCanvas canvas, int seed) => PaintSitter(canvas, seed, gentleman: true);

    private static void PaintSitter(TextureCanvas canvas, int seed, bool gentleman)
    {
        Vector3 ground = new(0.12f, 0.11f, 0.07f);
        Vector3 skin = new(0.46f, 0.40f, 0.31f);
        Vector3 dress = new(0.035f, 0.03f, 0.03f);
        Vector3 bare = new(0.55f, 0.50f, 0.40f);
        canvas.Fill((u, v) =>
        {
            float stroke = Fractal(u, v, 8, 8, 3, seed + 1);
            Vector3 colour = ground * (1 + 0.25f * stroke) * (0.7f + 0.5f * SmoothStep(0.1f, 0.9f, v));
            float x = u - 0.5f;
            // Shoulders and a high collar from the bottom edge, the head above (v = 0 is the bottom).
            float shoulders = 1 - SmoothStep(0.0f, 0.02f, v - (0.38f - 1.1f * x * x));
            float neck = (1 - SmoothStep(0.05f, 0.06f, MathF.Abs(x))) * (1 - SmoothStep(0.5f, 0.52f, v));
            float faceR = MathF.Sqrt(x * x / 0.018f + (v - 0.62f) * (v - 0.62f) / 0.03f);
            float face = 1 - SmoothStep(0.9f, 1f, faceR);
            float hair = gentleman
                ? (1 - SmoothStep(0.95f, 1.05f, MathF.Sqrt(x * x / 0.02f + (v - 0.64f) * (v - 0.64f) / 0.028f))) * SmoothStep(0.70f, 0.74f, v + 0.3f * x * x)
                : (1 - SmoothStep(0.95f, 1.05f, MathF.Sqrt(x * x / 0.024f + (v - 0.68f) * (v - 0.68f) / 0.03f))) * SmoothStep(0.66f, 0.72f, v + 0.2f * x * x);
            colour = Vector3.Lerp(colour, skin * (0.8f + 0.3f * SmoothStep(-0.1f, 0.1f, -x)) * (1 + 0.08f * stroke), MathF.Max(face, neck * 0.8f));
            colour = Vector3.Lerp(colour, dress * 1.5f, hair);
            colour = Vector3.Lerp(colour, dress * (1 + 0.5f * stroke), shoulders);
            if (gentleman)
            {
                // A moustache under the nose, and dark eyes with a point of light in each.
                float moustache = (1 - SmoothStep(0.006f, 0.012f, MathF.Abs(v - 0.575f + 0.25f * x * x * 10f))) * (1 - SmoothStep(0.045f, 0.055f, MathF.Abs(x)));
                colour = Vector3.Lerp(colour, dress * 1.2f, moustache);
                foreach (float ex in new[] { -0.04f, 0.04f })
                {
                    float d = MathF.Sqrt((x - ex) * (x - ex) + (v - 0.635f) * (v - 0.635f) * 2f);
                    colour = Vector3.Lerp(colour, dress, 1 - SmoothStep(0.008f, 0.013f, d));
                    colour = Vector3.Lerp(colour, skin * 1.3f, 1 - SmoothStep(0.0f, 0.003f, MathF.Sqrt((x - ex - 0.003f) * (x - ex - 0.003f) + (v - 0.638f) * (v - 0.638f))));
                }
                var (ga, gb, _, _, _) = Cells(u, v, 40, seed + 4);
                return colour * (1 - 0.3f * (1 - SmoothStep(0.0f, 0.06f, gb - ga))) * new Vector3(1.0f, 0.92f, 0.75f);
            }
            // The eyes: gouged, the paint gone in ragged scratches.
            float eyes = 0;
            foreach (float ex in new[] { -0.045f, 0.045f })
            {
                float dx = x - ex, dy = v - 0.63f;
                float scratch = Gradient(u, v, 4, 64, seed + 5) * 0.01f;
                eyes = MathF.Max(eyes, 1 - SmoothStep(0.018f, 0.026f, MathF.Sqrt(dx * dx + dy * dy * 0.3f) + scratch));
            }
            colour = Vector3.Lerp(colour, bare * (0.8f + 0.4f * Gradient(u, v, 120, 120, seed + 6)), eyes);
            var (a, b, _, _, _) = Cells(u, v, 40, seed + 4);
            colour *= 1 - 0.3f * (1 - SmoothStep(0.0f, 0.06f, b - a));
            return colour * new Vector3(1.0f, 0.92f, 0.75f);
        });
    }
}
