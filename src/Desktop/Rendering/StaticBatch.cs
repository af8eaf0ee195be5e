using System.Numerics;
using Engine.Mathematics;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>One merged mesh of still shapes sharing a texture, a glow and a patch of the level.</summary>
internal sealed class StaticBatch
{
    public readonly string Texture;
    public readonly Color4 Emission;
    public readonly int LightMap;

    /// <summary>Whether a flickering lamp's light lies on any member's part of the light map.</summary>
    public readonly bool Flicker;
    public Mesh Gpu { get; private set; }
    public bool Uploaded { get; private set; }
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }

    /// <summary>The corners of the box around its vertices.</summary>
    public Vector3 Lower { get; private set; }
    public Vector3 Upper { get; private set; }
    internal int VertexCount, SeenMembers;
    internal bool Dirty;
    internal readonly List<StaticBatches.Entry> Members = new();

    public StaticBatch(string texture, Color4 emission, int lightMap, bool flicker = false)
    {
        Texture = texture;
        Emission = emission;
        LightMap = lightMap;
        Flicker = flicker;
    }

    internal void Set(Mesh gpu, Vector3 lower, Vector3 upper)
    {
        Gpu = gpu;
        Uploaded = true;
        Lower = lower;
        Upper = upper;
        Centre = (lower + upper) * 0.5f;
        Radius = (upper - lower).Length() * 0.5f;
    }

    internal void Unload()
    {
        if (Uploaded)
            Raylib.UnloadMesh(Gpu);
        Uploaded = false;
    }
}
