using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Baking;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// The active level's light map on the GPU: its atlas texture, one mesh a static surface carrying the
/// surface's light-map coordinates, the flickering lamps' colours of this frame, and the soft glow drawn
/// around lamps that have a halo. Everything is replaced when the level's map changes.
/// </summary>
internal sealed unsafe class LightMapDrawing : IDisposable, IBakedLightSource
{
    /// <summary>The material slot the atlas rides in (a plain 2-D slot of the library's material).</summary>
    public const int Slot = 6;

    readonly Dictionary<int, Mesh> meshes = new();
    readonly Dictionary<MeshRenderer, Light> bulbs = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> found = new();
    readonly Texture2D glow;
    readonly float[] flickerColors = new float[LightBakeInput.FlickerChannels * 3];
    LightMap? map;
    bool[] flickering = [];
    Texture2D atlas;
    LightBakeSystem? bakes;

    public LightMapDrawing()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        glow = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(glow, TextureFilter.Bilinear);
    }

    /// <summary>The map drawn this frame, or null (the level has none, or the world bakes none).</summary>
    public LightMap? Map => map;

    public Texture2D Atlas => atlas;

    /// <summary>The flickering lamps' colours times their brightness this frame, three floats a channel.</summary>
    public float[] FlickerColors => flickerColors;

    /// <summary>Takes the world's map for this frame (uploading it when it changed) and the flicker of its lamps; the map or null.</summary>
    public LightMap? Begin(RenderWorld world, float time)
    {
        bakes ??= world.World.System<LightBakeSystem>();
        var current = bakes?.Map;
        if (current != map)
            Replace(current);
        Array.Clear(flickerColors);
        if (bakes != null && map != null)
        {
            var lamps = bakes.FlickeringLights;
            for (int i = 0; i < lamps.Count; i++)
            {
                var light = lamps[i];
                float f = light.Enabled ? FlickerOf(light, time) : 0f;
                flickerColors[3 * i] = light.color.R * f;
                flickerColors[3 * i + 1] = light.color.G * f;
                flickerColors[3 * i + 2] = light.color.B * f;
            }
        }
        return map;
    }

    /// <summary>A light's brightness this moment (1 for a steady one); each lamp its own flicker.</summary>
    public static float FlickerOf(Light light, float time) =>
        light.flicker > 0 ? LampFlicker.Factor(time, LampFlicker.SeedOf(light.SceneObject.Name), light.flicker) : 1f;

    /// <summary>How much a glowing mesh's glow is dimmed this frame: the flicker of the baked lamp it is the bulb or shade of, else 1.</summary>
    public float GlowOf(MeshRenderer mesh, float time) =>
        bulbs.Count > 0 && bulbs.TryGetValue(mesh, out var light) ? (light.Enabled ? FlickerOf(light, time) : 0f) : 1f;

    /// <summary>True when the light's light on light-mapped surfaces is in this frame's map.</summary>
    public bool IsBaked(Light light) => map != null && bakes!.IsBaked(light);

    /// <summary>The light-mapped mesh of a static mesh, or false when it is drawn without the map.</summary>
    public bool TryMesh(MeshRenderer mesh, out Mesh gpu)
    {
        gpu = default;
        if (map is null || bakes is null)
            return false;
        int surface = bakes.SurfaceOf(mesh);
        if (surface < 0)
            return false;
        if (!meshes.TryGetValue(surface, out gpu))
        {
            bool terrain = mesh.shape == MeshShape.Terrain;
            if (terrain && mesh.terrain is null)
                return false;
            var data = terrain ? Primitives.Terrain(mesh.terrain!) : Primitives.Build(mesh.shape);
            var uvs = new Vector2[data.VertexCount];
            // Boxes and planes are built four corners a face, in the order of the map's charts; a
            // terrain's grid is its one chart, its texture coordinates running over the whole of it.
            for (int v = 0; v < data.VertexCount; v++)
            {
                var rect = map.FaceRect(surface, terrain ? 0 : Math.Min(v / 4, map.ChartsOf(surface).Length - 1));
                uvs[v] = new Vector2(rect.X + data.Uvs[v].X * rect.Z, rect.Y + data.Uvs[v].Y * rect.W);
            }
            meshes[surface] = gpu = MeshCache.Upload(data, uvs);
        }
        return true;
    }

    /// <summary>Static batches keep the light-mapped meshes together (the level has one atlas).</summary>
    public int MapOf(MeshRenderer mesh) => map != null && bakes != null && bakes.SurfaceOf(mesh) >= 0 ? 0 : -1;

    /// <summary>A vertex's place in the atlas, as <see cref="TryMesh"/> lays it.</summary>
    public Vector2 SecondUv(MeshRenderer mesh, int vertex, Vector2 uv)
    {
        int surface = bakes!.SurfaceOf(mesh);
        var rect = map!.FaceRect(surface, Math.Min(vertex / 4, map.ChartsOf(surface).Length - 1));
        return new Vector2(rect.X + uv.X * rect.Z, rect.Y + uv.Y * rect.W);
    }

    public bool Flickers(MeshRenderer mesh) => bulbs.ContainsKey(mesh);

    /// <summary>Whether a flickering lamp's light lies on any of the mesh's charts (false for a mesh without any).</summary>
    public bool FlickerReaches(MeshRenderer mesh)
    {
        int surface = map != null && bakes != null ? bakes.SurfaceOf(mesh) : -1;
        return surface >= 0 && surface < flickering.Length && flickering[surface];
    }

    /// <summary>
    /// Whether any texel of the flickering lamps' half under a surface's charts, or the one beside them
    /// that filtering reaches, holds light.
    /// </summary>
    internal static bool HoldsFlicker(LightMap map, int surface)
    {
        var texels = map.Texels;
        foreach (var chart in map.ChartsOf(surface))
        {
            int x0 = Math.Max(chart.X - 1, 0), x1 = Math.Min(chart.X + chart.Width + 1, map.Width);
            int y0 = Math.Max(chart.Y - 1, 0), y1 = Math.Min(chart.Y + chart.Height + 1, map.Height);
            for (int y = y0; y < y1; y++)
            {
                int row = ((map.Height + y) * map.Width + x0) * 4;
                if (texels.AsSpan(row, (x1 - x0) * 4).ContainsAnyExcept((byte)0))
                    return true;
            }
        }
        return false;
    }

    void Replace(LightMap? next)
    {
        foreach (var mesh in meshes.Values)
            Raylib.UnloadMesh(mesh);
        meshes.Clear();
        bulbs.Clear();
        if (next != null && bakes != null)
            foreach (var light in bakes.FlickeringLights)
            {
                found.Clear();
                light.SceneObject.FindAllInChildren(found);
                foreach (var glowing in found)
                    if (glowing.emission.R + glowing.emission.G + glowing.emission.B > 0)
                        bulbs[glowing] = light;
            }
        if (atlas.Id != 0)
            Raylib.UnloadTexture(atlas);
        atlas = default;
        map = next;
        if (next is null)
        {
            flickering = [];
            return;
        }
        flickering = new bool[next.SurfaceCount];
        for (int i = 0; i < flickering.Length; i++)
            flickering[i] = HoldsFlicker(next, i);
        fixed (byte* texels = next.Texels)
        {
            var image = new Image { Data = texels, Width = next.Width, Height = next.Height * 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            atlas = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(atlas, TextureWrap.Clamp);
    }

    /// <summary>Draws the glow around every lamp with a halo, facing the camera; it tests the depth and does not write it.</summary>
    public void DrawHalos(RenderWorld world, Camera camera, float time)
    {
        var lights = world.Lights;
        var right = camera.Transform.Right * 0.5f;
        var up = camera.Transform.Up * 0.5f;
        bool any = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.halo <= 0 || light.intensity <= 0)
                continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Additive);
                Rlgl.SetTexture(glow.Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            float f = FlickerOf(light, time) * Math.Min(light.intensity, 1.5f) * 0.35f;
            var c = light.color;
            Rlgl.Color4f(c.R * f, c.G * f, c.B * f, 1f);
            var p = light.Transform.Position;
            float s = light.halo;
            BillboardQuad.Add(p, right, up, s);
        }
        if (!any)
            return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Replace(null);
        Raylib.UnloadTexture(glow);
    }
}
