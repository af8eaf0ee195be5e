using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Desktop.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Hushfall.Bench.Rendering;

/// <summary>
/// One frame of 500 lit boxes at 1280 by 720 through our renderer (a world tick, the scene walk,
/// culling, light choice, per-mesh material, the film effects when on) against a bare loop that draws
/// the same box mesh with the same shader and lights straight to the screen. The goal is at least 0.8 of the bare
/// loop's frame rate. With shadows the flashlight and a spot lamp draw their shadow maps first: their cost
/// is the difference between the two renderer rows. Needs a screen: run under Xvfb with DISPLAY set.
/// </summary>
[InProcess]
[WarmupCount(10)]
[IterationCount(20)]
public unsafe class LitBoxesBench
{
    const int Columns = 25, Rows = 20;
    static bool warmedUp;

    GameWorld world = null!;
    FrameRenderer frame = null!;
    Shader bareShader;
    Material bareMaterial;
    Mesh bareBox;
    Matrix4x4[] bareModels = null!;
    Matrix4x4 bareView, bareProjection;

    [Params(true, false)]
    public bool PostEffects;

    /// <summary>The flashlight on the eye and one spot lamp cast shadows (two maps) or none do.</summary>
    [Params(false, true)]
    public bool Shadows;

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
        var render = world.AddSystem(new RenderWorld { PostProcessing = PostEffects });
        var eye = new SceneObject(world, "Eye");
        eye.Transform.Position = new Vector3(0, 12, 0);
        var camera = eye.AddComponent<Camera>();
        camera.farPlane = 80;
        render.Shadows = Shadows;
        var torch = new SceneObject(world, "Flashlight", eye).AddComponent<Light>();
        torch.kind = LightKind.Spot;
        torch.range = 40;
        torch.spotAngle = 50;
        torch.castShadows = true;
        bareModels = new Matrix4x4[Columns * Rows];
        for (int i = 0; i < bareModels.Length; i++)
        {
            var obj = new SceneObject(world, "Box");
            obj.Transform.Position = new Vector3((i % Columns - Columns / 2) * 1.2f, 0.6f + i / Columns * 1.2f, 30 + (i % 7) * 0.3f);
            obj.Transform.EulerAnglesWorld = new Vector3(i * 7 % 40, i * 13 % 90, 0);
            obj.Transform.LocalScale = new Vector3(0.8f);
            var mesh = obj.AddComponent<MeshRenderer>();
            mesh.color = new Color4(0.6f + i % 3 * 0.1f, 0.55f, 0.5f);
            bareModels[i] = Matrix4x4.Transpose(obj.Transform.LocalToWorld);
        }
        for (int i = 0; i < 8; i++)
        {
            var lamp = new SceneObject(world, "Lamp");
            lamp.Transform.Position = new Vector3(-12 + i * 3.4f, 4 + i % 3 * 7, 26);
            var light = lamp.AddComponent<Light>();
            light.range = 12;
            light.intensity = 1.5f;
            if (i == 3)
            {
                light.kind = LightKind.Spot;
                light.spotAngle = 90;
                light.castShadows = true;
                lamp.Transform.LookAt(new Vector3(0, 0, 31));
            }
        }
        world.Tick(1 / 60f);
        frame = new FrameRenderer(null, null, null, world.Log);

        bareShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(LitFeatures.None));
        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader;
        bareBox = MeshCache.Upload(Primitives.Build(MeshShape.Box));
        bareView = Matrix4x4.Transpose(camera.ViewMatrix * Matrix4x4.CreateScale(1, 1, -1));
        bareProjection = Matrix4x4.Transpose(SceneRenderer.Projection(camera, 1280 / 720f));
        SetBareLights(render, camera);
    }

    // The same eight lights, set once: the bare loop has no scene to walk.
    void SetBareLights(RenderWorld render, Camera camera)
    {
        var lights = new List<Light>();
        render.ChooseLights(camera.Transform.Position, lights);
        var posRange = new float[lights.Count * 4];
        var dirOuter = new float[lights.Count * 4];
        var colorInner = new float[lights.Count * 4];
        for (int i = 0; i < lights.Count; i++)
        {
            var p = lights[i].Transform.Position;
            (posRange[4 * i], posRange[4 * i + 1], posRange[4 * i + 2], posRange[4 * i + 3]) = (p.X, p.Y, p.Z, lights[i].range);
            dirOuter[4 * i + 3] = -2;
            (colorInner[4 * i], colorInner[4 * i + 1], colorInner[4 * i + 2], colorInner[4 * i + 3]) = (1.5f, 1.5f, 1.5f, 1);
        }
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "lightCount"), lights.Count, ShaderUniformDataType.Int);
        // No light of the bare loop has a shadow map.
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightShadow"), Enumerable.Repeat(-1, QualitySettings.LightLimit).ToArray(), ShaderUniformDataType.Int, QualitySettings.LightLimit);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightPosRange"), posRange, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightDirOuter"), dirOuter, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightColorInner"), colorInner, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "viewPos"), camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "ambient"), new Vector3(0.22f, 0.23f, 0.26f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "exposure"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "tiling"), Vector2.One, ShaderUniformDataType.Vec2);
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
        for (int i = 0; i < bareModels.Length; i++)
            Raylib.DrawMesh(bareBox, bareMaterial, bareModels[i]);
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
        Raylib.UnloadMesh(bareBox);
        Raylib.UnloadMaterial(bareMaterial);
        world.Dispose();
        Raylib.CloseWindow();
    }
}
