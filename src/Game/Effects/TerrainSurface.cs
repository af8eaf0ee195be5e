using System.Numerics;
using Engine.Runtime;
using Engine.Terrains;

namespace Hushfall.Game.Effects;

/// <summary>Reads the active terrain's layer weights at a world position: the weight-map cell the point falls in, truncated, and clamped at the edges.</summary>
public static class TerrainSurface
{
    /// <summary>One weight a layer of the active terrain at the point; empty when the scene has no terrain.</summary>
    public static float[] GetTextureMix(GameWorld world, Vector3 worldPos)
    {
        if (Terrain.Active(world) is not { terrain: { } map } t)
            return [];
        var mix = new float[map.Layers.Count];
        Fill(t, worldPos, mix);
        return mix;
    }

    /// <summary>The layer with the greatest weight at the point: ties go to the lowest index, and 0 when all weigh nothing.</summary>
    public static int GetMainTexture(GameWorld world, Vector3 worldPos)
    {
        if (Terrain.Active(world) is not { terrain: { } map } t)
            return 0;
        Span<float> mix = stackalloc float[4];
        mix = mix[..Math.Max(map.Layers.Count, 1)];
        Fill(t, worldPos, mix);
        int best = 0;
        for (int i = 1; i < mix.Length; i++)
            if (mix[i] > mix[best])
                best = i;
        return best;
    }

    static void Fill(Terrain terrain, Vector3 worldPos, Span<float> mix)
    {
        var map = terrain.terrain!;
        var p = terrain.Transform.Position;
        int width = map.Resolution, height = map.Resolution;
        int x = (int)((worldPos.X - p.X) / map.Size.X * width);
        int z = (int)((worldPos.Z - p.Z) / map.Size.Z * height);
        // The far edge itself (and a step just off the map) reads the nearest cell inside.
        var w = map.WeightsAt(Math.Clamp(x, 0, width - 1), Math.Clamp(z, 0, height - 1));
        for (int i = 0; i < mix.Length; i++)
            mix[i] = w[i];
    }
}
