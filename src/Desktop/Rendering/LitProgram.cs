/*
 * Pairs one compiled shader with the uniform places looked up when it is built and a record of
 * what it was last sent. SceneRenderer keeps one for each feature set it has needed and compares
 * each draw's values with the Last fields, sending a value and storing it only when it differs. On
 * the first use in a frame it sends the frame's values, sets Frame and calls ForgetMaterial, so
 * nothing remembered carries over from an earlier frame.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>One compiled set of the lit shader's features, its uniform places and the material values it last got.</summary>
internal sealed unsafe class LitProgram
{
    /// <summary>
    /// Where the material maps' samplers begin in raylib's Locs: map i is bound through entry 15 +
    /// i, so texture2 belongs in entry 17.
    /// </summary>
    const int MapDiffuse = 15;

    public readonly Shader Shader;
    public readonly int Emission, Tiling, Shininess, LayerCount, ViewPos, Ambient, FogColor, FogRange, Exposure, LightCount, SpotCount,
        PosRange, DirOuter, ColorInner, ScreenSize, Time, ShadowMatrix0, ShadowMatrix1, ShadowTexel, FlickerColor;

    /// <summary>The frame whose values it holds.</summary>
    public int Frame = -1;
    /// <summary>
    /// Zero at first, which a real draw could match; Frame starting at -1 makes the first use call
    /// ForgetMaterial before this is compared.
    /// </summary>
    public int LastLayers;
    /// <summary>The frame's lights its last draw was given, as bits by frame order.</summary>
    public int LastMask;
    public Vector2 LastTiling;
    public Vector3 LastEmission;
    public float LastShininess;

    public LitProgram(Shader shader, int firstShadowMap)
    {
        Shader = shader;
        // Locs is a pointer, so these writes also reach the copy held in Shader. Starts at 1
        // because raylib looks up texture0 itself on loading.
        for (int i = 1; i < 4; i++)
            shader.Locs[MapDiffuse + i] = Raylib.GetShaderLocation(shader, $"texture{i}");
        for (int i = 0; i < QualitySettings.ShadowLimit; i++)
            shader.Locs[MapDiffuse + firstShadowMap + i] = Raylib.GetShaderLocation(shader, $"texture{firstShadowMap + i}");
        // A uniform this feature set does not use gives -1, and setting a value there does
        // nothing, so callers need not check.
        Emission = Raylib.GetShaderLocation(shader, "emission");
        Tiling = Raylib.GetShaderLocation(shader, "tiling");
        Shininess = Raylib.GetShaderLocation(shader, "shininess");
        LayerCount = Raylib.GetShaderLocation(shader, "layerCount");
        ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        Ambient = Raylib.GetShaderLocation(shader, "ambient");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        Exposure = Raylib.GetShaderLocation(shader, "exposure");
        LightCount = Raylib.GetShaderLocation(shader, "lightCount");
        SpotCount = Raylib.GetShaderLocation(shader, "spotCount");
        PosRange = Raylib.GetShaderLocation(shader, "lightPosRange");
        DirOuter = Raylib.GetShaderLocation(shader, "lightDirOuter");
        ColorInner = Raylib.GetShaderLocation(shader, "lightColorInner");
        ScreenSize = Raylib.GetShaderLocation(shader, "screenSize");
        Time = Raylib.GetShaderLocation(shader, "time");
        ShadowMatrix0 = Raylib.GetShaderLocation(shader, "shadowMatrix0");
        ShadowMatrix1 = Raylib.GetShaderLocation(shader, "shadowMatrix1");
        ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        shader.Locs[MapDiffuse + LightMapDrawing.Slot] = Raylib.GetShaderLocation(shader, $"texture{LightMapDrawing.Slot}");
        FlickerColor = Raylib.GetShaderLocation(shader, "flickerColor");
    }

    /// <summary>Makes the next mesh send all of its material values.</summary>
    public void ForgetMaterial()
    {
        LastLayers = -1;
        LastMask = -1;
        // NaN equals nothing, itself included, so the next comparison is sure to differ whatever
        // the mesh's value.
        LastTiling = new Vector2(float.NaN);
        LastEmission = new Vector3(float.NaN);
        LastShininess = float.NaN;
    }
}
