using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>
/// One octave of a piano's keys seen from above: seven yellowed ivory keys along v with dark gaps, and the
/// five black keys over their far ends. u runs along the keys' length from the player (0) to the fall
/// board (1); a keyboard drawn with one tile across its depth and one a key octave shows whole keys.
/// </summary>
public static class PianoKeysTexture
{
    // Where the black keys stand, in white-key widths from the octave's start (C#, D#, F#, G#, A#).
    private static readonly float[] Sharps = [1f, 2f, 4f, 5f, 6f];

    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 ivory = new(0.62f, 0.56f, 0.42f);
        Vector3 ebony = new(0.04f, 0.035f, 0.03f);
        Vector3 gap = new(0.02f, 0.018f, 0.015f);
        canvas.Fill((u, v) =>
        {
            float across = v * 7;
            int key = (int)across;
            float inKey = across - key;
            Vector3 colour = ivory * (0.88f + 0.16f * Hash(key, 0, seed)) * (1 + 0.05f * Fractal(u, v, 4, 28, 2, seed + 1));
            // Older keys yellow unevenly and chip at the front edge.
            colour = Vector3.Lerp(colour, new Vector3(0.5f, 0.40f, 0.24f), 0.35f * SmoothStep(0.0f, 0.8f, Fractal(u, v, 3, 14, 3, seed + 2)));
            colour *= 1 - 0.25f * (1 - SmoothStep(0.0f, 0.06f, u));
            colour = Vector3.Lerp(gap, colour, SmoothStep(0.0f, 0.06f, inKey) * SmoothStep(0.0f, 0.06f, 1 - inKey));
            if (u > 0.38f)
                foreach (float sharp in Sharps)
                {
                    float d = MathF.Abs(across - sharp);
                    if (d < 0.3f)
                    {
                        float shade = 0.7f + 0.6f * SmoothStep(0.38f, 0.5f, u) * (1 - d / 0.3f);
                        colour = Vector3.Lerp(colour, ebony * shade, 1 - SmoothStep(0.27f, 0.3f, d));
                    }
                }
            return colour;
        });
    }
}
