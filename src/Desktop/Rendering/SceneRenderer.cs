using Hushfall.Engine.Mathematics;
using System.Numerics;
using Hushfall.Engine.Logging;
using Hushfall.Engine.Navigation;
using Hushfall.Engine.Rendering;
using Raylib_cs;
using Camera = Hushfall.Engine.Rendering.Camera;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Draws the meshes of a render world from its main camera with the lit shader: world-space textures,
/// the nearest lights, ambient light, exposure and fog. Our world is left-handed and the GPU's is not, so
/// the view is mirrored along z on the way (the meshes wind for that mirror).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int MapDiffuse = 15;
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly Shader shader;
    readonly Material material;
    readonly MeshCache meshes = new();
    readonly TextureLibrary textures;
    readonly ParticleDrawer particles = new();
    readonly ShadowMaps shadows;
    readonly int[] lightShadow = new int[QualitySettings.LightLimit];
    readonly int lightShadowLoc, shadowMatrixLoc0, shadowMatrixLoc1, shadowTexelLoc;
    const int FirstShadowMap = 4;
    readonly List<Light> chosen = new();
    readonly float[] posRange = new float[QualitySettings.LightLimit * 4];
    readonly float[] dirOuter = new float[QualitySettings.LightLimit * 4];
    readonly float[] colorInner = new float[QualitySettings.LightLimit * 4];
    readonly int emissionLoc, tilingLoc, shininessLoc, layerCountLoc, blendedLoc, viewPosLoc, ambientLoc, fogColorLoc, fogRangeLoc,
        exposureLoc, lightCountLoc, posRangeLoc, dirOuterLoc, colorInnerLoc, screenEffectsLoc, screenSizeLoc, timeLoc;
    int lastLayers;
    Vector2 lastTiling;
    Vector3 lastEmission;
    float lastShininess;

    public SceneRenderer(TextureLibrary textures, GameLog log)
    {
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(shader))
            log.Error("The lit shader did not compile; surfaces are drawn unlit");
        for (int i = 1; i < 4; i++)
            shader.Locs[MapDiffuse + i] = Raylib.GetShaderLocation(shader, $"texture{i}");
        emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        tilingLoc = Raylib.GetShaderLocation(shader, "tiling");
        shininessLoc = Raylib.GetShaderLocation(shader, "shininess");
        layerCountLoc = Raylib.GetShaderLocation(shader, "layerCount");
        blendedLoc = Raylib.GetShaderLocation(shader, "blended");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        exposureLoc = Raylib.GetShaderLocation(shader, "exposure");
        lightCountLoc = Raylib.GetShaderLocation(shader, "lightCount");
        posRangeLoc = Raylib.GetShaderLocation(shader, "lightPosRange");
        dirOuterLoc = Raylib.GetShaderLocation(shader, "lightDirOuter");
        colorInnerLoc = Raylib.GetShaderLocation(shader, "lightColorInner");
        screenEffectsLoc = Raylib.GetShaderLocation(shader, "screenEffects");
        screenSizeLoc = Raylib.GetShaderLocation(shader, "screenSize");
        timeLoc = Raylib.GetShaderLocation(shader, "time");
        for (int i = 0; i < QualitySettings.ShadowLimit; i++)
            shader.Locs[MapDiffuse + FirstShadowMap + i] = Raylib.GetShaderLocation(shader, $"texture{FirstShadowMap + i}");
        lightShadowLoc = Raylib.GetShaderLocation(shader, "lightShadow");
        shadowMatrixLoc0 = Raylib.GetShaderLocation(shader, "shadowMatrix0");
        shadowMatrixLoc1 = Raylib.GetShaderLocation(shader, "shadowMatrix1");
        shadowTexelLoc = Raylib.GetShaderLocation(shader, "shadowTexel");
        shadows = new ShadowMaps(log);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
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
        lastLayers = -1;
        lastTiling = new Vector2(float.NaN);
        lastEmission = new Vector3(float.NaN);
        lastShininess = float.NaN;

        SetFrameUniforms(world, settings, pipeline, eye);
        Raylib.SetShaderValue(shader, screenEffectsLoc, film ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, screenSizeLoc, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, timeLoc, time, ShaderUniformDataType.Float);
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
            DrawOne(mesh, model, pipeline);
            drawn++;
        }
        DrawnLastFrame = drawn;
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

    void SetFrameUniforms(RenderWorld world, RenderSettings settings, QualitySettings pipeline, Vector3 eye)
    {
        world.ChooseLights(eye, chosen);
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
            colorInner[4 * i] = c.R * light.intensity; colorInner[4 * i + 1] = c.G * light.intensity; colorInner[4 * i + 2] = c.B * light.intensity;
            colorInner[4 * i + 3] = spot ? MathF.Cos(inner) : 1f;
        }
        int count = chosen.Count;
        SetShadowUniforms();
        Raylib.SetShaderValue(shader, lightCountLoc, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(shader, posRangeLoc, posRange, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(shader, dirOuterLoc, dirOuter, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(shader, colorInnerLoc, colorInner, ShaderUniformDataType.Vec4, count);
        }
        Raylib.SetShaderValue(shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientLoc, new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLoc, new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLoc, new Vector2(settings.FogStart, settings.HasFog ? settings.FogEnd : 0f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, exposureLoc, settings.Exposure * Math.Clamp(world.Brightness, 0.25f, 4f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, blendedLoc, pipeline.blendedTextures ? 1 : 0, ShaderUniformDataType.Int);
    }

    // Which chosen light has which map; the maps ride in material slots 4 and 5 for every mesh.
    void SetShadowUniforms()
    {
        var casters = shadows.Casters;
        var maps = material.Maps;
        for (int i = 0; i < lightShadow.Length; i++)
            lightShadow[i] = -1;
        var texel = Vector2.Zero;
        for (int slot = 0; slot < QualitySettings.ShadowLimit; slot++)
        {
            bool used = slot < casters.Count;
            maps[FirstShadowMap + slot].Texture = used ? shadows.Texture(slot) : default;
            if (!used)
                continue;
            int index = chosen.IndexOf(casters[slot]);
            if (index >= 0)
                lightShadow[index] = slot;
            Raylib.SetShaderValueMatrix(shader, slot == 0 ? shadowMatrixLoc0 : shadowMatrixLoc1, Matrix4x4.Transpose(shadows.Matrix(slot)));
            texel[slot] = 1f / shadows.Size(slot);
        }
        Raylib.SetShaderValueV(shader, lightShadowLoc, lightShadow, ShaderUniformDataType.Int, lightShadow.Length);
        Raylib.SetShaderValue(shader, shadowTexelLoc, texel, ShaderUniformDataType.Vec2);
    }

    void DrawOne(MeshRenderer mesh, Matrix4x4 model, QualitySettings pipeline)
    {
        var maps = material.Maps;
        int layers;
        Mesh gpu;
        if (mesh.shape == MeshShape.Terrain)
        {
            if (mesh.terrain is null)
                return;
            gpu = meshes.Terrain(mesh.terrain);
            layers = Math.Min(mesh.layers.Count, 4);
            for (int i = 0; i < 4; i++)
                maps[i].Texture = i < layers ? textures.Get(mesh.layers[i]) : default;
            if (layers == 0)
                maps[0].Texture = textures.White;
        }
        else
        {
            gpu = meshes.Shape(mesh.shape);
            layers = mesh.texture.Length > 0 ? 1 : 0;
            maps[0].Texture = textures.Get(mesh.texture);
            for (int i = 1; i < 4; i++)
                maps[i].Texture = default;
        }
        var c = mesh.color;
        maps[0].Color = new Color((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)255);
        // Neighbouring meshes mostly share a material: only what changed goes to the shader.
        if (layers != lastLayers)
            Raylib.SetShaderValue(shader, layerCountLoc, lastLayers = layers, ShaderUniformDataType.Int);
        var emission = new Vector3(mesh.emission.R, mesh.emission.G, mesh.emission.B);
        if (emission != lastEmission)
            Raylib.SetShaderValue(shader, emissionLoc, lastEmission = emission, ShaderUniformDataType.Vec3);
        if (mesh.tiling != lastTiling)
            Raylib.SetShaderValue(shader, tilingLoc, lastTiling = mesh.tiling, ShaderUniformDataType.Vec2);
        float shininess = Math.Clamp(mesh.shininess, 0f, 1f);
        if (shininess != lastShininess)
            Raylib.SetShaderValue(shader, shininessLoc, lastShininess = shininess, ShaderUniformDataType.Float);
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
        for (int i = 0; i < FirstShadowMap + QualitySettings.ShadowLimit; i++)
            maps[i].Texture = default;
        Raylib.UnloadMaterial(material);
        shadows.Dispose();
        meshes.Dispose();
        particles.Dispose();
    }
}
