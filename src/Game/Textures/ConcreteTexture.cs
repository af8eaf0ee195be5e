/*
 * Computes a colour at each point from seeded noise alone: mottled grey, then speckles, then damp,
 * with pits darkened last so stains don't cover them.
 */
using System.Numerics;
using Engine.Rendering.Textures;
using static Engine.Rendering.Textures.TileNoise;

namespace Hushfall.Game.Textures;

/// <summary>A cellar's poured concrete: blotchy grey, speckled with aggregate, pitted with air holes, damp-stained.</summary>
public static class ConcreteTexture
{
    public static void Paint(TextureCanvas canvas, int seed)
    {
        Vector3 grey = new(0.37f, 0.37f, 0.355f);
        Vector3 damp = new(0.22f, 0.23f, 0.22f);
        canvas.Fill((u, v) =>
        {
            float large = Fractal(u, v, 3, 3, 4, seed);
            float mid = Fractal(u, v, 12, 12, 3, seed + 10);
            float speckle = Gradient(u, v, 160, 160, seed + 20);
            Vector3 colour = grey * (1 + 0.08f * large + 0.05f * mid);
            // Speckle weaker than 0.45 leaves the colour alone; stronger values lighten or darken
            // it by up to 12 %, following their sign.
            colour *= 1 + 0.12f * MathF.Sign(speckle) * SmoothStep(0.45f, 0.8f, MathF.Abs(speckle));
            colour = Vector3.Lerp(colour, damp, 0.55f * SmoothStep(0.2f, 0.9f, Fractal(u, v, 2, 2, 4, seed + 30)));
            var (nearest, _, id, _, _) = Cells(u, v, 40, seed + 40);
            float pitSize = 0.12f * Hash(id, 0, seed + 41);
            // A hash of 0.5 gives pitSize 0.06: 55 % darker within 0.036, unchanged from 0.06
            // outwards.
            colour *= 1 - 0.55f * (1 - SmoothStep(pitSize * 0.6f, pitSize, nearest));
            return colour;
        });
    }
}
