/*
 * Measures a played Garden frame beside a plain Raylib loop over the same meshes. Setup opens the
 * window first, since shaders and meshes need its graphics context, then plays the scene forward
 * and copies its meshes, matrices and lights for the bare loop. That copy is a snapshot: the bare
 * loop draws the same picture each time, while the Garden benchmark ticks the world before each
 * render. Cleanup frees the graphics objects before it closes the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;
using Hushfall.Desktop.Rendering;
using Hushfall.Game;
using Raylib_cs;

namespace Hushfall.Bench.Rendering;

/// <summary>
/// One frame of the Garden as it is played, at 1280 by 720: the real scene file past its cut scene, the
/// torch on, the ghost about, the canister hissing (a world tick and our renderer with shadows, particles
/// and the interface), against a bare loop that draws the very same meshes with the same lit shader and
/// eight fixed lights and nothing else. Needs a screen: run under Xvfb with DISPLAY set.
/// </summary>
[InProcess]
[WarmupCount(10)]
[IterationCount(20)]
public unsafe class GardenFrameBench
{
    const int GardenIndex = 3;

    GameSession session = null!;
    FrameRenderer frame = null!;
    string dataDir = null!;
    Shader bareShader;
    Material bareMaterial;
    /// <summary>
    /// Draws of one shape share an uploaded mesh, so a mesh can appear here many times. The list
    /// below holds each upload once, and Close unloads from that one so that nothing is freed
    /// twice.
    /// </summary>
    readonly List<(Mesh Mesh, Matrix4x4 Model)> bareDraws = new();
    readonly List<Mesh> bareMeshes = new();
    Matrix4x4 bareView, bareProjection;

    /// <summary>
    /// Reaches only the Garden benchmark, through the render world; the bare shader is built with
    /// no lit features under either value.
    /// </summary>
    [Params(false, true)]
    public bool Shadows;

    [GlobalSetup]
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Hushfall garden bench");
        // Zero lifts the frame cap; with one, EndDrawing would wait and the wait would be timed.
        Raylib.SetTargetFPS(0);
        // A fresh folder for each setup, so saved data from another run cannot change what is
        // measured.
        dataDir = Path.Combine(Path.GetTempPath(), "hushfall-garden-bench", Guid.NewGuid().ToString("N"));
        session = GameSession.Create(new HushfallGame(), new LaunchOptions { DataDir = dataDir, Seed = 7 }, headless: true, logToConsole: false);
        if (!session.Start(GardenIndex))
            throw new InvalidOperationException("the Garden did not load");
        var world = session.World;
        // Past the cut scene, with the torch switched on as the batteries would.
        for (int i = 0; i < 8 * 60; i++)
            world.Tick(1 / 60f);
        world.FindByPath("Play/Player/Eye/Flashlight")!.Find<Light>()!.Enabled = true;
        var render = world.Require<RenderWorld>();
        render.Shadows = Shadows;
        world.Tick(1 / 60f);
        frame = new FrameRenderer(null, null, null, world.Log);

        bareShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(LitFeatures.None));
        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader;
        // One upload per shape: a second box reuses the first box's mesh. Terrain skips this table
        // because its mesh is built from its own data, and sharing by shape would draw each
        // terrain as the first.
        var shapes = new Dictionary<MeshShape, Mesh>();
        foreach (var mesh in render.Meshes)
        {
            Mesh gpu;
            if (mesh.shape == MeshShape.Terrain)
                bareMeshes.Add(gpu = MeshCache.Upload(Primitives.Terrain(mesh.terrain!)));
            else if (!shapes.TryGetValue(mesh.shape, out gpu))
                bareMeshes.Add(shapes[mesh.shape] = gpu = MeshCache.Upload(Primitives.Build(mesh.shape)));
            // System.Numerics keeps translation in the last row and Raylib expects it in the last
            // column, hence the transpose here and for the two camera matrices.
            bareDraws.Add((gpu, Matrix4x4.Transpose(mesh.Transform.LocalToWorld)));
        }
        var camera = render.MainCamera!;
        // Row vectors apply the left matrix first, so the flip comes after the view: a view depth
        // of 5 becomes -5.
        bareView = Matrix4x4.Transpose(camera.ViewMatrix * Matrix4x4.CreateScale(1, 1, -1));
        bareProjection = Matrix4x4.Transpose(SceneRenderer.Projection(camera, 1280 / 720f));
        var lights = new List<Light>();
        render.ChooseLights(camera.Transform.Position, lights);
        // Four floats per light, matching the Vec4 uploads below: light 1 fills indices 4 to 7.
        // The count is whatever ChooseLights put in the list.
        var posRange = new float[lights.Count * 4];
        var dirOuter = new float[lights.Count * 4];
        var colorInner = new float[lights.Count * 4];
        for (int i = 0; i < lights.Count; i++)
        {
            var p = lights[i].Transform.Position;
            (posRange[4 * i], posRange[4 * i + 1], posRange[4 * i + 2], posRange[4 * i + 3]) = (p.X, p.Y, p.Z, lights[i].range);
            // Only the fourth value is set; the first three stay 0 from the array's creation.
            // Every light gets the same four, whatever its kind.
            dirOuter[4 * i + 3] = -2;
            (colorInner[4 * i], colorInner[4 * i + 1], colorInner[4 * i + 2], colorInner[4 * i + 3]) = (1, 1, 1, 1);
        }
        // Uniforms stay with the shader program, so setting them once here serves every later bare
        // frame. The count must match the arrays sent below.
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "lightCount"), lights.Count, ShaderUniformDataType.Int);
        // Fills all LightLimit slots, not just those of the chosen lights.
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightShadow"), Enumerable.Repeat(-1, QualitySettings.LightLimit).ToArray(), ShaderUniformDataType.Int, QualitySettings.LightLimit);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightPosRange"), posRange, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightDirOuter"), dirOuter, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValueV(bareShader, Raylib.GetShaderLocation(bareShader, "lightColorInner"), colorInner, ShaderUniformDataType.Vec4, lights.Count);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "viewPos"), camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "ambient"), new Vector3(0.11f, 0.13f, 0.2f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "exposure"), 1.35f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(bareShader, Raylib.GetShaderLocation(bareShader, "tiling"), Vector2.One, ShaderUniformDataType.Vec2);
    }

    [Benchmark(Baseline = true, Description = "bare raylib loop, the same meshes")]
    public void BareLoop()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // Flushes anything batched so far, so that it is drawn with the old matrices and not the
        // ones set next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(bareProjection);
        Rlgl.SetMatrixModelView(bareView);
        Rlgl.EnableDepthTest();
        foreach (var (mesh, model) in bareDraws)
            Raylib.DrawMesh(mesh, bareMaterial, model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "the Garden: tick and frame")]
    public void Garden()
    {
        // The tick is part of the measured time, and it moves the scene on, so successive calls
        // draw different moments of play.
        session.World.Tick(1 / 60f);
        frame.Render(session.World, null);
    }

    [GlobalCleanup]
    public void Close()
    {
        frame.Dispose();
        foreach (var mesh in bareMeshes)
            Raylib.UnloadMesh(mesh);
        // Raylib unloads a material's own shader along with it, so bareShader needs no separate
        // call.
        Raylib.UnloadMaterial(bareMaterial);
        session.Dispose();
        Raylib.CloseWindow();
        // Comes after the session is disposed, so files it held open are released. A folder that
        // still cannot be removed for an I/O reason is left behind without failing the run.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
