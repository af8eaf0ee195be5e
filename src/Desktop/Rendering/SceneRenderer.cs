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
    LightMap? batchedMap;
    int bakedMask, spotMask;
    readonly ShadowMaps shadows;
    readonly StaticBatches batches = new();
    const int FirstShadowMap = 4;
    // About a sixth of the House's view: enough to keep the workers busy while the next part is issued.
    const int HandOverVertices = 5000;
    readonly List<Light> chosen = new();
    // The frame's lights, those with shadow maps first; each draw gets those that reach it.
    readonly float[] posRange = new float[QualitySettings.LightLimit * 4];
    readonly float[] dirOuter = new float[QualitySettings.LightLimit * 4];
    readonly float[] colorInner = new float[QualitySettings.LightLimit * 4];
    readonly int[] lightSlot = new int[QualitySettings.LightLimit];
    readonly Light?[] frameLights = new Light?[QualitySettings.LightLimit];
    readonly float[] drawPosRange = new float[QualitySettings.LightLimit * 4];
    readonly float[] drawDirOuter = new float[QualitySettings.LightLimit * 4];
    readonly float[] drawColorInner = new float[QualitySettings.LightLimit * 4];
    readonly Matrix4x4[] shadowMatrices = new Matrix4x4[QualitySettings.ShadowLimit];
    DrawItem[] items = new DrawItem[256];
    float[] itemOrder = new float[256];
    int[] itemIndex = new int[256];
    bool batchesCurrent;
    // This frame's values every program it uses gets once, before its first mesh.
    int frameNumber, lightCount;
    Vector3 eyeValue, ambientValue, fogColorValue;
    Vector2 fogRangeValue, screenSizeValue;
    float exposureValue, timeValue;
    int shadowedCount;
    bool softShadows;
    LitFeatures frameFeatures;

    public SceneRenderer(TextureLibrary textures, GameLog log)
    {
        this.textures = textures;
        this.log = log;
        decals = new DecalDrawer(textures);
        shadows = new ShadowMaps(log);
        batches.BakedLight = lightMaps;
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        // The one every level starts with: compiled up front so a broken shader shows at once.
        Program(LitFeatures.Textured | LitFeatures.Film);
    }

    /// <summary>The features a mesh with this many texture layers is drawn with in a frame of these.</summary>
    internal static LitFeatures ForLayers(LitFeatures frame, int layers)
        => frame | (layers > 1 ? LitFeatures.Layered : layers == 1 ? LitFeatures.Textured : LitFeatures.None);

    /// <summary>The features every draw of a frame uses: blended projection as the quality allows, the film when laid on here.</summary>
    internal static LitFeatures ForFrame(bool blended, bool film)
        => (blended ? LitFeatures.Blended : 0) | (film ? LitFeatures.Film : 0);

    /// <summary>The shadow features of a draw reached by the lights of the mask (bits by frame order, those with maps first, <paramref name="shadowed"/> of them).</summary>
    internal static LitFeatures ForShadows(int mask, int shadowed)
    {
        if (shadowed == 0 || (mask & 1) == 0 && (shadowed < 2 || (mask & 2) == 0))
            return LitFeatures.None;
        // The first light reaching the draw has a map; so may the second.
        int both = shadowed >= 2 ? mask & 3 : mask & 1;
        return both == 3 ? LitFeatures.Shadows | LitFeatures.SecondShadow : LitFeatures.Shadows;
    }

    /// <summary>The light features of a draw reached by the lights of the mask, <paramref name="spots"/> being the frame's spots (bits by frame order).</summary>
    internal static LitFeatures ForLights(int mask, int spots)
        => mask == 0 ? LitFeatures.Unlit : (mask & (mask - 1)) == 0 && (mask & spots) != 0 ? LitFeatures.OneSpot : LitFeatures.None;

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

    /// <summary>Shadow maps drawn afresh in the last frame (the others kept what they held).</summary>
    public int ShadowsRedrawnLastFrame => shadows.Redrawn;

    /// <summary>Draws this frame's shadow maps; call before any render target of the frame is begun.</summary>
    public void PrepareShadows(RenderWorld world, Camera camera)
    {
        UpdateBatches(world);
        batchesCurrent = true;
        world.ChooseLights(camera.Transform.Position, chosen);
        shadows.Render(world, chosen, meshes, batches);
    }

    // The level's light map first: batches carry its coordinates, so a new map makes them afresh.
    void UpdateBatches(RenderWorld world)
    {
        var map = lightMaps.Begin(world, timeValue);
        if (map != batchedMap)
        {
            batchedMap = map;
            batches.Reset();
        }
        batches.Update(world);
    }

    /// <summary>Draws made in the last frame (after culling; a static batch is one).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The static batches the renderer keeps.</summary>
    internal StaticBatches Batches => batches;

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
        SetFrameValues(world, settings, eye);
        frameFeatures = ForFrame(pipeline.blendedTextures, film);
        softShadows = pipeline.softShadows;
        float tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float tanH = tanV * aspect;
        float fogEnd = settings.HasFog ? settings.FogEnd : float.MaxValue;
        float far = MathF.Min(camera.farPlane, fogEnd + 1f);
        if (!batchesCurrent)
            UpdateBatches(world);
        batchesCurrent = false;
        var frustum = new ViewCone(view, tanH, tanV, camera.nearPlane, far);
        int count = 0;
        var merged = batches.Batches;
        for (int i = 0; i < merged.Count; i++)
        {
            var batch = merged[i];
            if (batch.Uploaded && frustum.Sees(batch.Centre, batch.Radius))
                Add(ref count, new DrawItem(null, batch, Matrix4x4.Identity, batch.Centre, batch.Radius), eye);
        }
        var loose = batches.Loose;
        for (int i = 0; i < loose.Count; i++)
        {
            var mesh = loose[i];
            var model = world.DrawnMatrix(mesh);
            var (centre, radius) = Bounds(mesh, model);
            if (frustum.Sees(centre, radius))
                Add(ref count, new DrawItem(mesh, null, model, centre, radius), eye);
        }
        // Nearest first, so that what lies behind fails the depth test before it is shaded.
        Array.Sort(itemOrder, itemIndex, 0, count);
        int drawn = 0, unhanded = 0;
        for (int i = 0; i < count; i++)
        {
            int vertices = DrawOne(items[itemIndex[i]]);
            if (vertices < 0)
                continue;
            drawn++;
            // Handed over in parts: the workers shade the near part while the far part is still issued.
            unhanded += vertices;
            if (unhanded >= HandOverVertices)
            {
                GpuFlush.Now();
                unhanded = 0;
            }
        }
        DrawnLastFrame = drawn;
        decals.Draw(world, eye);
        lightMaps.DrawHalos(world, camera, time);
        particles.Draw(world, camera);
        if (overlay != null)
            DrawOverlay(overlay);
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Now();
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

    // Gathers the frame's lights (those with shadow maps first) and settings.
    void SetFrameValues(RenderWorld world, RenderSettings settings, Vector3 eye)
    {
        world.ChooseLights(eye, chosen);
        var casters = shadows.Casters;
        int at = 0;
        for (int slot = 0; slot < casters.Count; slot++)
        {
            if (!chosen.Contains(casters[slot]))
                continue;
            shadowMatrices[slot] = Matrix4x4.Transpose(shadows.Matrix(slot));
            lightSlot[at] = slot;
            frameLights[at] = casters[slot];
            SetLight(at++, casters[slot]);
        }
        shadowedCount = at;
        // Then the other spots, then the lamps that shine every way: the shader spares those the cone.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < chosen.Count; i++)
            {
                var light = chosen[i];
                if ((light.kind == LightKind.Spot) != (pass == 0) || casters.Contains(light))
                    continue;
                lightSlot[at] = -1;
                frameLights[at] = light;
                SetLight(at++, light);
            }
        lightCount = at;
        // Light-mapped draws have the baked lamps in their map and are not given them again.
        bakedMask = 0;
        spotMask = 0;
        for (int i = 0; i < at; i++)
        {
            if (lightMaps.IsBaked(frameLights[i]!))
                bakedMask |= 1 << i;
            if (frameLights[i]!.kind == LightKind.Spot)
                spotMask |= 1 << i;
        }
        eyeValue = eye;
        ambientValue = new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B);
        fogColorValue = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        fogRangeValue = new Vector2(settings.FogStart, settings.HasFog ? settings.FogEnd : 0f);
        exposureValue = settings.Exposure * Math.Clamp(world.Brightness, 0.25f, 4f);
    }

    void SetLight(int i, Light light)
    {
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

    // The frame's lights whose reach meets a sphere, as bits by frame order: a light adds nothing beyond its range.
    int LightsReaching(Vector3 centre, float radius)
    {
        int mask = 0;
        for (int i = 0; i < lightCount; i++)
        {
            var p = new Vector3(posRange[4 * i], posRange[4 * i + 1], posRange[4 * i + 2]);
            float reach = posRange[4 * i + 3] + radius;
            if (Vector3.DistanceSquared(p, centre) >= reach * reach)
                continue;
            // A spot lights nothing outside its cone (the sphere's distance from the cone's side).
            float cosOuter = dirOuter[4 * i + 3];
            if (cosOuter > -1.5f)
            {
                var axis = new Vector3(dirOuter[4 * i], dirOuter[4 * i + 1], dirOuter[4 * i + 2]);
                var v = centre - p;
                float along = Vector3.Dot(v, axis);
                float across = (v - along * axis).Length();
                float sinOuter = MathF.Sqrt(MathF.Max(0f, 1f - cosOuter * cosOuter));
                if (across * cosOuter - along * sinOuter > radius)
                    continue;
            }
            mask |= 1 << i;
        }
        return mask;
    }

    void Add(ref int count, in DrawItem item, Vector3 eye)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref itemOrder, count * 2);
            Array.Resize(ref itemIndex, count * 2);
        }
        items[count] = item;
        itemOrder[count] = NearestDistance(eye, item);
        itemIndex[count] = count;
        count++;
    }

    /// <summary>
    /// How near the eye a draw's bounds come, the key draws are sorted by: the box around a batch's
    /// vertices (a batch's sphere would reach through the walls around it), a single mesh's sphere; 0 or
    /// less when the eye is inside.
    /// </summary>
    internal static float NearestDistance(Vector3 eye, in DrawItem item)
        => item.Batch is { } batch
            ? Vector3.Distance(eye, Vector3.Clamp(eye, batch.Lower, batch.Upper))
            : Vector3.Distance(eye, item.Centre) - item.Radius;

    static (Vector3 Centre, float Radius) Bounds(MeshRenderer mesh, in Matrix4x4 model)
    {
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        bool terrain = mesh.shape == MeshShape.Terrain;
        float radius = (terrain ? (mesh.terrain is { } map ? map.Size.Length() * 0.5f : 0f) : MeshCache.RadiusOf(mesh.shape)) * scale;
        var centre = Vector3.Transform(terrain && mesh.terrain is { } m ? m.Size * 0.5f : Vector3.Zero, model);
        return (centre, radius);
    }

    // The program for a draw's features, given this frame's values before its first draw of the frame and
    // the lights of the mask whenever they differ from its last draw's.
    LitProgram Use(LitFeatures features, int mask)
    {
        var program = Program(features);
        var shader = program.Shader;
        if (program.Frame != frameNumber)
        {
            program.Frame = frameNumber;
            program.ForgetMaterial();
            Raylib.SetShaderValue(shader, program.ViewPos, eyeValue, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.Ambient, ambientValue, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.FogColor, fogColorValue, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, program.FogRange, fogRangeValue, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, program.Exposure, exposureValue, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, program.ScreenSize, screenSizeValue, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, program.Time, timeValue, ShaderUniformDataType.Float);
            if ((features & LitFeatures.LightMap) != 0)
                Raylib.SetShaderValueV(shader, program.FlickerColor, lightMaps.FlickerColors, ShaderUniformDataType.Vec3, LightBakeInput.FlickerChannels);
        }
        if (mask != program.LastMask)
        {
            program.LastMask = mask;
            int n = 0, spots = 0;
            var texel = Vector2.Zero;
            for (int i = 0; i < lightCount; i++)
            {
                if ((mask & (1 << i)) == 0)
                    continue;
                if (dirOuter[4 * i + 3] > -1.5f)
                    spots++;
                Array.Copy(posRange, 4 * i, drawPosRange, 4 * n, 4);
                Array.Copy(dirOuter, 4 * i, drawDirOuter, 4 * n, 4);
                Array.Copy(colorInner, 4 * i, drawColorInner, 4 * n, 4);
                if (n < QualitySettings.ShadowLimit && lightSlot[i] >= 0)
                {
                    int slot = lightSlot[i];
                    Raylib.SetShaderValueMatrix(shader, n == 0 ? program.ShadowMatrix0 : program.ShadowMatrix1, shadowMatrices[slot]);
                    texel[n] = 1f / shadows.Size(slot);
                }
                n++;
            }
            Raylib.SetShaderValue(shader, program.LightCount, n, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, program.SpotCount, spots, ShaderUniformDataType.Int);
            if (n > 0)
            {
                Raylib.SetShaderValueV(shader, program.PosRange, drawPosRange, ShaderUniformDataType.Vec4, n);
                Raylib.SetShaderValueV(shader, program.DirOuter, drawDirOuter, ShaderUniformDataType.Vec4, n);
                Raylib.SetShaderValueV(shader, program.ColorInner, drawColorInner, ShaderUniformDataType.Vec4, n);
            }
            if ((features & LitFeatures.Shadows) != 0)
                Raylib.SetShaderValue(shader, program.ShadowTexel, texel, ShaderUniformDataType.Vec2);
        }
        return program;
    }

    // The shadow maps of the first two lights of the mask, in material slots 4 and 5.
    void SetShadowMaps(int mask)
    {
        var maps = material.Maps;
        int n = 0;
        for (int i = 0; i < lightCount && n < QualitySettings.ShadowLimit; i++)
        {
            if ((mask & (1 << i)) == 0)
                continue;
            maps[FirstShadowMap + n].Texture = lightSlot[i] >= 0 ? shadows.Texture(lightSlot[i]) : default;
            n++;
        }
        for (; n < QualitySettings.ShadowLimit; n++)
            maps[FirstShadowMap + n].Texture = default;
    }

    // The vertices drawn, or -1 when there was nothing to draw.
    int DrawOne(in DrawItem item)
    {
        var maps = material.Maps;
        int layers;
        Mesh gpu;
        var mesh = item.Mesh;
        bool mapped = false;
        if (item.Batch is { } batch)
        {
            gpu = batch.Gpu;
            mapped = batch.LightMap >= 0;
            layers = batch.Texture.Length > 0 ? 1 : 0;
            maps[0].Texture = textures.Get(batch.Texture);
            for (int i = 1; i < 4; i++)
                maps[i].Texture = default;
            maps[0].Color = Color.White;
        }
        else if (mesh!.shape == MeshShape.Terrain)
        {
            if (mesh.terrain is null)
                return -1;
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
        if (mesh != null)
        {
            var c = mesh.color;
            maps[0].Color = new Color((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)255);
        }
        int mask = LightsReaching(item.Centre, item.Radius) & (mapped ? ~bakedMask : ~0);
        maps[LightMapDrawing.Slot].Texture = mapped ? lightMaps.Atlas : default;
        var shadowed = ForShadows(mask, shadowedCount);
        if (shadowed != 0 && softShadows)
            shadowed |= LitFeatures.SoftShadows;
        var features = ForLayers(frameFeatures, layers) | shadowed | ForLights(mask, spotMask) | (item.Batch != null ? LitFeatures.Merged : 0)
            | (!mapped ? 0 : (item.Batch?.Flicker ?? lightMaps.FlickerReaches(mesh!)) ? LitFeatures.LightMap : LitFeatures.LightMap | LitFeatures.Steady);
        SetShadowMaps(mask);
        var program = Use(features, mask);
        var shader = program.Shader;
        material.Shader = shader;
        // Neighbouring draws mostly share a material: only what changed goes to the shader.
        if (layers != program.LastLayers)
            Raylib.SetShaderValue(shader, program.LayerCount, program.LastLayers = layers, ShaderUniformDataType.Int);
        var glow = item.Batch?.Emission ?? mesh!.emission;
        var emission = new Vector3(glow.R, glow.G, glow.B) * (mesh != null ? lightMaps.GlowOf(mesh, timeValue) : 1f);
        if (emission != program.LastEmission)
            Raylib.SetShaderValue(shader, program.Emission, program.LastEmission = emission, ShaderUniformDataType.Vec3);
        if (mesh != null)
        {
            if (mesh.tiling != program.LastTiling)
                Raylib.SetShaderValue(shader, program.Tiling, program.LastTiling = mesh.tiling, ShaderUniformDataType.Vec2);
            float shininess = Math.Clamp(mesh.shininess, 0f, 1f);
            if (shininess != program.LastShininess)
                Raylib.SetShaderValue(shader, program.Shininess, program.LastShininess = shininess, ShaderUniformDataType.Float);
        }
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(item.Model));
        return gpu.VertexCount;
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
        batches.Dispose();
        meshes.Dispose();
        lightMaps.Dispose();
        decals.Dispose();
        particles.Dispose();
    }
}
