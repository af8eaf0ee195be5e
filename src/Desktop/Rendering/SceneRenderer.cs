using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Rendering.Baking;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Draws the meshes of a render world from its main camera with the lit shader: world-space textures,
/// the nearest lights, ambient light, exposure and fog. Our world is left-handed and the GPU's is not, so
/// the view is mirrored along z on the way (the meshes wind for that mirror).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly LitProgram?[] programs = new LitProgram?[(int)LitFeatures.All + 1];
    readonly GameLog log;
    readonly Shader defaultShader;
    Material material;
    readonly MeshCache meshes = new();
    readonly TextureLibrary textures;
    readonly ParticleDrawer particles = new();
    readonly LightMapDrawing lightMaps = new();
    readonly DecalDrawer decals;
    readonly ShadowMaps shadows;
    readonly int[] lightShadow = new int[QualitySettings.LightLimit];
    const int FirstShadowMap = 4;
    readonly List<Light> chosen = new();
    readonly float[] posRange = new float[QualitySettings.LightLimit * 4];
    readonly float[] dirOuter = new float[QualitySettings.LightLimit * 4];
    readonly float[] colorInner = new float[QualitySettings.LightLimit * 4];
    readonly Matrix4x4[] shadowMatrices = new Matrix4x4[QualitySettings.ShadowLimit];
    // This frame's values every program it uses gets once, before its first mesh.
    int frameNumber, lightCount, dynamicCount;
    Vector3 eyeValue, ambientValue, fogColorValue;
    Vector2 fogRangeValue, shadowTexelValue, screenSizeValue;
    float exposureValue, timeValue;
    LitFeatures frameFeatures;

    public SceneRenderer(TextureLibrary textures, GameLog log)
    {
        this.textures = textures;
        this.log = log;
        decals = new DecalDrawer(textures);
        shadows = new ShadowMaps(log);
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        // The one every level starts with: compiled up front so a broken shader shows at once.
        Program(LitFeatures.Textured | LitFeatures.Film);
    }

    /// <summary>The features a mesh with this many texture layers is drawn with in a frame of these.</summary>
    internal static LitFeatures ForLayers(LitFeatures frame, int layers)
        => frame | (layers > 1 ? LitFeatures.Layered : layers == 1 ? LitFeatures.Textured : LitFeatures.None);

    /// <summary>The features a frame uses: blended projection as the quality allows, shadows when a chosen light has a map, the film when laid on here.</summary>
    internal static LitFeatures ForFrame(bool blended, bool shadowed, bool film)
        => (blended ? LitFeatures.Blended : 0) | (shadowed ? LitFeatures.Shadows : 0) | (film ? LitFeatures.Film : 0);

    LitProgram Program(LitFeatures features)
    {
        var program = programs[(int)features];
        if (program is null)
        {
            program = new LitProgram(Raylib.LoadShaderFromMemory(Shaders.LitVertexFor(features), Shaders.LitFragmentFor(features)), FirstShadowMap);
            if (!Raylib.IsShaderValid(program.Shader))
                log.Error($"The lit shader ({features}) did not compile; surfaces are drawn unlit");
            programs[(int)features] = program;
        }
        return program;
    }

    /// <summary>Shadow maps drawn in the last frame.</summary>
    public int ShadowsLastFrame => shadows.Casters.Count;

    /// <summary>Draws this frame's shadow maps; call before any render target of the frame is begun.</summary>
    public void PrepareShadows(RenderWorld world, Camera camera)
    {
        world.ChooseLights(camera.Transform.Position, chosen);
        shadows.Render(world, chosen, meshes);
    }

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws the world's meshes into the current target of the given size; with <paramref name="film"/> the vignette and grain are laid on as each surface is drawn.</summary>
    public void Draw(RenderWorld world, Camera camera, Vector2 size, bool film, float time, IReadOnlyList<DebugLine>? overlay = null)
    {
        float aspect = size.X / size.Y;
        var settings = world.Settings;
        var pipeline = world.Pipeline;
        var eye = world.DrawnEye(camera);
        var view = world.DrawnView(camera);
        // As the library's own 3D mode does: keep the 2D projection on the stack and restore it after.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(camera, aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * Mirror));
        Rlgl.EnableDepthTest();
        frameNumber++;
        screenSizeValue = size;
        timeValue = time;
        lightMaps.Begin(world, time);
        bool shadowed = SetFrameValues(world, settings, eye);
        frameFeatures = ForFrame(pipeline.blendedTextures, shadowed, film);
        float tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float tanH = tanV * aspect;
        float fogEnd = settings.HasFog ? settings.FogEnd : float.MaxValue;
        float far = MathF.Min(camera.farPlane, fogEnd + 1f);
        int drawn = 0;
        foreach (var mesh in world.Meshes)
        {
            var model = world.DrawnMatrix(mesh);
            if (!Visible(mesh, model, view, tanH, tanV, camera.nearPlane, far))
                continue;
            DrawOne(mesh, model);
            drawn++;
        }
        DrawnLastFrame = drawn;
        decals.Draw(world, eye);
        lightMaps.DrawHalos(world, camera, time);
        particles.Draw(world, camera);
        if (overlay != null)
            DrawOverlay(overlay);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    // Development runs draw the navigation overlay and the components' debug lines over the scene.
    static void DrawOverlay(IReadOnlyList<DebugLine> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Raylib.DrawLine3D(line.A, line.B, UiPainter.ToColor(line.Color));
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A right-handed OpenGL perspective in row-vector form (transposed for raylib).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float f = 1f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float n = camera.nearPlane, r = camera.farPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (r + n) / (n - r), -1,
            0, 0, 2 * r * n / (n - r), 0);
    }

    // Gathers the frame's lights and settings; true when a chosen light has a shadow map this frame.
    bool SetFrameValues(RenderWorld world, RenderSettings settings, Vector3 eye)
    {
        world.ChooseLights(eye, chosen);
        dynamicCount = BakedLast(chosen);
        for (int i = 0; i < chosen.Count; i++)
        {
            var light = chosen[i];
            var p = light.Transform.Position;
            var d = light.Transform.Forward;
            var c = light.color;
            float half = Math.Clamp(light.spotAngle, 1f, 179f) * MathF.PI / 360f;
            float inner = half * (1f - Math.Clamp(light.softness, 0.01f, 1f));
            bool spot = light.kind == LightKind.Spot;
            posRange[4 * i] = p.X; posRange[4 * i + 1] = p.Y; posRange[4 * i + 2] = p.Z; posRange[4 * i + 3] = light.range;
            dirOuter[4 * i] = d.X; dirOuter[4 * i + 1] = d.Y; dirOuter[4 * i + 2] = d.Z; dirOuter[4 * i + 3] = spot ? MathF.Cos(half) : -2f;
            float intensity = light.intensity * LightMapDrawing.FlickerOf(light, timeValue);
            colorInner[4 * i] = c.R * intensity; colorInner[4 * i + 1] = c.G * intensity; colorInner[4 * i + 2] = c.B * intensity;
            colorInner[4 * i + 3] = spot ? MathF.Cos(inner) : 1f;
        }
        lightCount = chosen.Count;
        eyeValue = eye;
        ambientValue = new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B);
        fogColorValue = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        fogRangeValue = new Vector2(settings.FogStart, settings.HasFog ? settings.FogEnd : 0f);
        exposureValue = settings.Exposure * Math.Clamp(world.Brightness, 0.25f, 4f);
        return SetShadowValues();
    }

    // Moves the lights baked into this frame's light map behind the others (keeping each group's order):
    // light-mapped surfaces shade only the ones before. Returns how many are not baked.
    int BakedLast(List<Light> lights)
    {
        int dynamic = 0;
        for (int i = 0; i < lights.Count; i++)
            if (!lightMaps.IsBaked(lights[i]))
            {
                var light = lights[i];
                for (int k = i; k > dynamic; k--)
                    lights[k] = lights[k - 1];
                lights[dynamic++] = light;
            }
        return dynamic;
    }

    // Which chosen light has which map; the maps ride in material slots 4 and 5 for every mesh.
    bool SetShadowValues()
    {
        var casters = shadows.Casters;
        var maps = material.Maps;
        for (int i = 0; i < lightShadow.Length; i++)
            lightShadow[i] = -1;
        var texel = Vector2.Zero;
        bool any = false;
        for (int slot = 0; slot < QualitySettings.ShadowLimit; slot++)
        {
            bool used = slot < casters.Count;
            maps[FirstShadowMap + slot].Texture = used ? shadows.Texture(slot) : default;
            if (!used)
                continue;
            int index = chosen.IndexOf(casters[slot]);
            if (index >= 0)
            {
                lightShadow[index] = slot;
                any = true;
            }
            shadowMatrices[slot] = Matrix4x4.Transpose(shadows.Matrix(slot));
            texel[slot] = 1f / shadows.Size(slot);
        }
        shadowTexelValue = texel;
        return any;
    }

    // The program for a mesh's features, given this frame's values before its first mesh of the frame.
    LitProgram Use(LitFeatures features)
    {
        var program = Program(features);
        if (program.Frame != frameNumber)
        {
            program.Frame = frameNumber;
            program.ForgetMaterial();
            var shader = program.Shader;
            Raylib.SetShaderValue(shader, program.LightCount, lightCount, ShaderUniformDataType.Int);
            if (lightCount > 0)
            {
                Raylib.SetShaderValueV(shader, program.PosRange, posRange, ShaderUniformDataType.Vec4, lightCount);
                Raylib.SetShaderValueV(shader, program.DirOuter, dirOuter, ShaderUniformDataType.Vec4, lightCount);
                Raylib.SetShaderValueV(shader, program.ColorInner, colorInner, ShaderUniformDataType.Vec4, lightCount);
            }
            Raylib.SetShaderValue(shader, program.ViewPos, eyeValue, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.Ambient, ambientValue, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.FogColor, fogColorValue, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.FogRange, fogRangeValue, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, program.Exposure, exposureValue, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, program.ScreenSize, screenSizeValue, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, program.Time, timeValue, ShaderUniformDataType.Float);
            if ((features & LitFeatures.Shadows) != 0)
            {
                Raylib.SetShaderValueV(shader, program.LightShadow, lightShadow, ShaderUniformDataType.Int, lightShadow.Length);
                Raylib.SetShaderValueMatrix(shader, program.ShadowMatrix0, shadowMatrices[0]);
                Raylib.SetShaderValueMatrix(shader, program.ShadowMatrix1, shadowMatrices[1]);
                Raylib.SetShaderValue(shader, program.ShadowTexel, shadowTexelValue, ShaderUniformDataType.Vec2);
            }
            if ((features & LitFeatures.LightMap) != 0)
            {
                Raylib.SetShaderValue(shader, program.DynamicCount, dynamicCount, ShaderUniformDataType.Int);
                Raylib.SetShaderValueV(shader, program.FlickerColor, lightMaps.FlickerColors, ShaderUniformDataType.Vec3, LightBakeInput.FlickerChannels);
            }
        }
        return program;
    }

    void DrawOne(MeshRenderer mesh, Matrix4x4 model)
    {
        var maps = material.Maps;
        int layers;
        Mesh gpu;
        bool mapped = false;
        if (mesh.shape == MeshShape.Terrain)
        {
            if (mesh.terrain is null)
                return;
            mapped = lightMaps.TryMesh(mesh, out gpu);
            if (!mapped)
                gpu = meshes.Terrain(mesh.terrain);
            layers = Math.Min(mesh.layers.Count, 4);
            for (int i = 0; i < 4; i++)
                maps[i].Texture = i < layers ? textures.Get(mesh.layers[i]) : default;
            if (layers == 0)
                maps[0].Texture = textures.White;
        }
        else
        {
            mapped = lightMaps.TryMesh(mesh, out gpu);
            if (!mapped)
                gpu = meshes.Shape(mesh.shape);
            layers = mesh.texture.Length > 0 ? 1 : 0;
            maps[0].Texture = textures.Get(mesh.texture);
            for (int i = 1; i < 4; i++)
                maps[i].Texture = default;
        }
        var c = mesh.color;
        maps[0].Color = new Color((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)255);
        maps[LightMapDrawing.Slot].Texture = mapped ? lightMaps.Atlas : default;
        var program = Use(ForLayers(frameFeatures, layers) | (mapped ? LitFeatures.LightMap : 0));
        var shader = program.Shader;
        material.Shader = shader;
        // Neighbouring meshes mostly share a material: only what changed goes to the shader.
        if (layers != program.LastLayers)
            Raylib.SetShaderValue(shader, program.LayerCount, program.LastLayers = layers, ShaderUniformDataType.Int);
        var emission = new Vector3(mesh.emission.R, mesh.emission.G, mesh.emission.B) * lightMaps.GlowOf(mesh, timeValue);
        if (emission != program.LastEmission)
            Raylib.SetShaderValue(shader, program.Emission, program.LastEmission = emission, ShaderUniformDataType.Vec3);
        if (mesh.tiling != program.LastTiling)
            Raylib.SetShaderValue(shader, program.Tiling, program.LastTiling = mesh.tiling, ShaderUniformDataType.Vec2);
        float shininess = Math.Clamp(mesh.shininess, 0f, 1f);
        if (shininess != program.LastShininess)
            Raylib.SetShaderValue(shader, program.Shininess, program.LastShininess = shininess, ShaderUniformDataType.Float);
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(model));
    }

    // A bounding sphere against the view's side planes and the near and far distances (view space: z forward).
    static bool Visible(MeshRenderer mesh, in Matrix4x4 model, in Matrix4x4 view, float tanH, float tanV, float near, float far)
    {
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = mesh.shape == MeshShape.Terrain
            ? (mesh.terrain is { } map ? map.Size.Length() * 0.5f : 0f) * scale
            : MeshCache.RadiusOf(mesh.shape) * scale;
        var centre = Vector3.Transform(mesh.shape == MeshShape.Terrain && mesh.terrain is { } m ? m.Size * 0.5f : Vector3.Zero, model);
        var p = Vector3.Transform(centre, view);
        if (p.Z + radius < near || p.Z - radius > far)
            return false;
        float h = 1f / MathF.Sqrt(1 + tanH * tanH), v = 1f / MathF.Sqrt(1 + tanV * tanV);
        return (MathF.Abs(p.X) - p.Z * tanH) * h <= radius && (MathF.Abs(p.Y) - p.Z * tanV) * v <= radius;
    }

    public void Dispose()
    {
        var maps = material.Maps;
        for (int i = 0; i <= LightMapDrawing.Slot; i++)
            maps[i].Texture = default;
        // The material unloads only the shader it holds: give it back the library's own first.
        material.Shader = defaultShader;
        Raylib.UnloadMaterial(material);
        foreach (var program in programs)
            if (program != null)
                Raylib.UnloadShader(program.Shader);
        shadows.Dispose();
        meshes.Dispose();
        lightMaps.Dispose();
        particles.Dispose();
        decals.Dispose();
    }
}

/// <summary>One compiled set of the lit shader's features, its uniform places and the material values it last got.</summary>
internal sealed unsafe class LitProgram
{
    const int MapDiffuse = 15;

    public readonly Shader Shader;
    public readonly int Emission, Tiling, Shininess, LayerCount, ViewPos, Ambient, FogColor, FogRange, Exposure, LightCount,
        PosRange, DirOuter, ColorInner, ScreenSize, Time, LightShadow, ShadowMatrix0, ShadowMatrix1, ShadowTexel, DynamicCount, FlickerColor;

    /// <summary>The frame whose values it holds.</summary>
    public int Frame = -1;
    public int LastLayers;
    public Vector2 LastTiling;
    public Vector3 LastEmission;
    public float LastShininess;

    public LitProgram(Shader shader, int firstShadowMap)
    {
        Shader = shader;
        for (int i = 1; i < 4; i++)
            shader.Locs[MapDiffuse + i] = Raylib.GetShaderLocation(shader, $"texture{i}");
        for (int i = 0; i < QualitySettings.ShadowLimit; i++)
            shader.Locs[MapDiffuse + firstShadowMap + i] = Raylib.GetShaderLocation(shader, $"texture{firstShadowMap + i}");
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
        PosRange = Raylib.GetShaderLocation(shader, "lightPosRange");
        DirOuter = Raylib.GetShaderLocation(shader, "lightDirOuter");
        ColorInner = Raylib.GetShaderLocation(shader, "lightColorInner");
        ScreenSize = Raylib.GetShaderLocation(shader, "screenSize");
        Time = Raylib.GetShaderLocation(shader, "time");
        LightShadow = Raylib.GetShaderLocation(shader, "lightShadow");
        ShadowMatrix0 = Raylib.GetShaderLocation(shader, "shadowMatrix0");
        ShadowMatrix1 = Raylib.GetShaderLocation(shader, "shadowMatrix1");
        ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        shader.Locs[MapDiffuse + LightMapDrawing.Slot] = Raylib.GetShaderLocation(shader, $"texture{LightMapDrawing.Slot}");
        DynamicCount = Raylib.GetShaderLocation(shader, "dynamicCount");
        FlickerColor = Raylib.GetShaderLocation(shader, "flickerColor");
    }

    /// <summary>Makes the next mesh send all of its material values.</summary>
    public void ForgetMaterial()
    {
        LastLayers = -1;
        LastTiling = new Vector2(float.NaN);
        LastEmission = new Vector3(float.NaN);
        LastShininess = float.NaN;
    }
}
