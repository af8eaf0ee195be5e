using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.Runtime;
using Hushfall.Desktop.Rendering;
using Hushfall.Game.Textures;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Hushfall.Bench.Rendering;

/// <summary>
/// A store room of 100 or 500 boxes at 1280 by 720, textured and lit as the levels are: wood, plaster and
/// wallpaper projected from world position, three lamps, the spot on the camera and fog. Our renderer
/// (a world tick, the scene walk, culling, static batches, draws sorted nearest first, each given the
/// lights that reach it) against a bare library loop that draws every box and wall with the same lit
/// shader, lights and textures straight to the screen in the scene's order. Both draw the very same
/// picture at full resolution without shadows or the film. Goal: the bare loop's frame time at least 1.3
/// times ours (a ratio of 0.77 or less). Needs a screen: run under Xvfb with DISPLAY set.
/// </summary>
[InProcess]
[WarmupCount(10)]
[IterationCount(20)]
public unsafe class LitBoxesBench
{
    const float RoomHalf = 15f, RoomHeight = 4f;
    static readonly string[] Textures = ["wood", "plaster", "wallpaper"];
    static bool warmedUp;

    GameWorld world = null!;
    FrameRenderer frame = null!;
    // The game's own wood, plaster and wallpaper.
    readonly TextureSynthesizer textures = GameTextures.Create();
    TextureLibrary bareTextures = null!;
    Shader bareShader;
    Material bareMaterial;
    Mesh bareBox;
    readonly List<BareDraw> bareDraws = new();
    int bareTilingLoc;
    Matrix4x4 bareView, bareProjection;

    [Params(100, 500)]
    public int Boxes;

    [GlobalSetup]
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A process's first window measured slower than later ones for the very same loop, which would
        // favour whichever case comes second: the first case opens and closes one before its own.
        if (!warmedUp)
        {
            Raylib.InitWindow(1280, 720, "Hushfall bench warm-up");
            Raylib.CloseWindow();
            warmedUp = true;
        }
        Raylib.InitWindow(1280, 720, "Hushfall bench");
        Raylib.SetTargetFPS(0);
        world = new GameWorld(new GameLog(toConsole: false));
        var render = world.AddSystem(new RenderWorld { PostProcessing = false, Shadows = false });
        // Full resolution, every light and the nearest face's projection: what the bare loop draws.
        render.Pipeline = new QualitySettings { resolutionScale = 1f, maxLights = QualitySettings.LightLimit, postEffects = false, blendedTextures = false, maxShadows = 0 };
        world.Scenes.Active.Settings.Set("render", System.Text.Json.JsonDocument.Parse("""{ "ambient": "#1A1E2A", "fogColor": "#06070C", "fogStart": 4, "fogEnd": 20, "exposure": 1.35 }""").RootElement);
        var camera = BuildScene();
        world.Tick(1 / 60f);
        frame = new FrameRenderer(SynthesizedTextures.Painter(textures), null, null, world.Log);
        // Past the frames a still shape waits before it is merged.
        for (int i = 0; i <= StaticBatches.FirstSettle; i++)
            OurRenderer();
        OpenBare(render, camera);
    }

    // The room's shell, the boxes spread over its floor (some stacked, all turned a little), three lamps
    // and the camera with its spot, near one end and looking down the room.
    Camera BuildScene()
    {
        Add("Floor", new Vector3(0, -0.1f, 0), new Vector3(2 * RoomHalf, 0.2f, 2 * RoomHalf), 0, 0, new Color4(0.54f, 0.44f, 0.35f), new Vector2(1.5f));
        Add("Ceiling", new Vector3(0, RoomHeight + 0.1f, 0), new Vector3(2 * RoomHalf, 0.2f, 2 * RoomHalf), 0, 1, new Color4(0.55f, 0.53f, 0.5f), Vector2.One);
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float at = (side % 2 == 0 ? -1 : 1) * (RoomHalf + 0.1f);
            var position = alongX ? new Vector3(0, RoomHeight / 2, at) : new Vector3(at, RoomHeight / 2, 0);
            var size = alongX ? new Vector3(2 * RoomHalf, RoomHeight, 0.2f) : new Vector3(0.2f, RoomHeight, 2 * RoomHalf);
            Add("Wall", position, size, 0, 2, new Color4(0.66f, 0.6f, 0.52f), new Vector2(0.7f));
        }
        var random = new Random(18);
        var eyeAt = new Vector3(0, 1.7f, -RoomHalf + 3f);
        for (int i = 0; i < Boxes; i++)
        {
            float size = 0.5f + (float)random.NextDouble() * 0.9f;
            var p = new Vector3((float)(random.NextDouble() * 2 - 1) * (RoomHalf - 1), size / 2, (float)(random.NextDouble() * 2 - 1) * (RoomHalf - 1));
            // A clear patch of floor where the camera stands.
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(eyeAt.X, eyeAt.Z)) < 3f)
                p.X += p.X < eyeAt.X ? -3f : 3f;
            if (i % 5 == 4)
                p.Y += 1.1f;
            float shade = 0.55f + (float)random.NextDouble() * 0.4f;
            Add("Box", p, new Vector3(size, size * (0.6f + (float)random.NextDouble() * 0.6f), size), (float)random.NextDouble() * 90f, i % 3, new Color4(shade, shade * 0.92f, shade * 0.84f), Vector2.One);
        }
        foreach (var (x, z, colour) in new[] { (-6f, 2f, new Color4(1f, 0.72f, 0.47f)), (5f, 8f, new Color4(1f, 0.72f, 0.47f)), (0f, -7f, new Color4(0.78f, 0.83f, 1f)) })
        {
            var lamp = new SceneObject(world, "Lamp").AddComponent<Light>();
            lamp.Transform.Position = new Vector3(x, RoomHeight - 0.6f, z);
            lamp.color = colour;
            lamp.intensity = 1.2f;
            lamp.range = 8f;
        }
        var eye = new SceneObject(world, "Eye");
        eye.Transform.Position = eyeAt;
        eye.Transform.EulerAnglesWorld = new Vector3(6, 8, 0);
        var camera = eye.AddComponent<Camera>();
        camera.farPlane = 60;
        var torch = new SceneObject(world, "Flashlight", eye).AddComponent<Light>();
        torch.kind = LightKind.Spot;
        torch.color = new Color4(0.86f, 0.91f, 1f);
        torch.intensity = 2.1f;
        torch.range = 16;
        torch.spotAngle = 48;
        torch.softness = 0.7f;
        return camera;
    }

    void Add(string name, Vector3 position, Vector3 scale, float turn, int texture, Color4 colour, Vector2 tiling)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        obj.Transform.EulerAnglesWorld = new Vector3(0, turn, 0);
        obj.Transform.LocalScale = scale;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.texture = Textures[texture];
        mesh.color = colour;
        mesh.tiling = tiling;
        bareDraws.Add(new BareDraw(Matrix4x4.Transpose(obj.Transform.LocalToWorld), texture,
            new Color((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), (byte)255), tiling));
    }

    void OpenBare(RenderWorld render, Camera camera)
    {
        bareTextures = new TextureLibrary(SynthesizedTextures.Painter(textures), null, world.Log);
        bareShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(LitFeatures.Textured));
        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader;
        bareBox = MeshCache.Upload(Primitives.Build(MeshShape.Box));
        bareView = Matrix4x4.Transpose(camera.ViewMatrix * Matrix4x4.CreateScale(1, 1, -1));
        bareProjection = Matrix4x4.Transpose(SceneRenderer.Projection(camera, 1280 / 720f));
        bareTilingLoc = Raylib.GetShaderLocation(bareShader, "tiling");
        // The same lights and settings, set once: the bare loop has no scene to walk.
        var lights = new List<Light>();
        render.ChooseLights(camera.Transform.Position, lights);
        // The lit shader takes its spots first.
        lights = lights.OrderBy(light => light.kind == LightKind.Spot ? 0 : 1).ToList();
        var posRange = new float[lights.Count * 4];
        var dirOuter = new float[lights.Count * 4];
        var colorInner = new float[lights.Count * 4];
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var p = light.Transform.Position;
            var d = light.Transform.Forward;
            bool spot = light.kind == LightKind.Spot;
            float half = light.spotAngle * MathF.PI / 360f, inner = half * (1f - light.softness);
            (posRange[4 * i], posRange[4 * i + 1], posRange[4 * i + 2], posRange[4 * i + 3]) = (p.X, p.Y, p.Z, light.range);
            (dirOuter[4 * i], dirOuter[4 * i + 1], dirOuter[4 * i + 2], dirOuter[4 * i + 3]) = (d.X, d.Y, d.Z, spot ? MathF.Cos(half) : -2f);
            (colorInner[4 * i], colorInner[4 * i + 1], colorInner[4 * i + 2]) = (light.color.R * light.intensity, light.color.G * light.intensity, light.color.B * light.intensity);
            colorInner[4 * i + 3] = spot ? MathF.Cos(inner) : 1f;
        }
        var settings = render.Settings;
        void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
            => Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, name), value, type);
        Set("lightCount", lights.Count, ShaderUniformDataType.Int);
        Set("spotCount", lights.Count(light => light.kind == LightKind.Spot), ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightPosRange"), posRange, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightDirOuter"), dirOuter, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightColorInner"), colorInner, ShaderUniformDataType.Vec4, lights.Count);
        Set("viewPos", camera.Transform.Position, ShaderUniformDataType.Vec3);
        Set("ambient", new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B), ShaderUniformDataType.Vec3);
        Set("fogColor", new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), ShaderUniformDataType.Vec3);
        Set("fogRange", new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        Set("exposure", settings.Exposure, ShaderUniformDataType.Float);
        Set("shininess", 0.1f, ShaderUniformDataType.Float);
    }

    [Benchmark(Baseline = true, Description = "bare raylib loop")]
    public void BareLoop()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(bareProjection);
        Rlgl.SetMatrixModelView(bareView);
        Rlgl.EnableDepthTest();
        var maps = bareMaterial.Maps;
        foreach (var draw in bareDraws)
        {
            maps[0].Texture = bareTextures.Get(Textures[draw.Texture]);
            maps[0].Color = draw.Colour;
            Raylib.SetShaderValue(bareShader, bareTilingLoc, draw.Tiling, ShaderUniformDataType.Vec2);
            Raylib.DrawMesh(bareBox, bareMaterial, draw.Model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "our renderer")]
    public void OurRenderer()
    {
        world.Tick(1 / 60f);
        frame.Render(world, null);
    }

    [GlobalCleanup]
    public void Close()
    {
        frame.Dispose();
        bareTextures.Dispose();
        Raylib.UnloadMesh(bareBox);
        bareMaterial.Maps[0].Texture = default;
        Raylib.UnloadMaterial(bareMaterial);
        world.Dispose();
        Raylib.CloseWindow();
    }

    readonly record struct BareDraw(Matrix4x4 Model, int Texture, Color Colour, Vector2 Tiling);
}
