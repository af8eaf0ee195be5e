using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering;
using Hushfall.Desktop.Rendering;
using Hushfall.Game;
using Raylib_cs;

namespace Hushfall.Bench.Rendering;

/// <summary>
/// One drawn frame of the House at 1280 by 720 from where the player wakes, at each quality level and at
/// the medium level with its render scale set back to full size, beside a bare library loop that draws
/// 100 lit boxes with a fixed per-pixel shader in the same run: on a loaded machine only the ratio to
/// that loop means anything. The world is not ticked, so every case draws the very same picture.
/// Needs a screen: run under Xvfb with DISPLAY set. The software renderer runs eight worker threads
/// (LP_NUM_THREADS set before the first window opens), standing for an eight-core machine; set
/// LP_NUM_THREADS in the environment to measure another.
/// </summary>
[InProcess]
[WarmupCount(5)]
[IterationCount(15)]
public unsafe class HouseFrameBench
{
    const int BareBoxes = 100;
    static bool warmedUp;
    int draws;

    GameSession session = null!;
    FrameRenderer frame = null!;
    Shader bareShader;
    Material bareMaterial;
    Mesh bareBox;
    Matrix4x4[] bareModels = null!;
    Matrix4x4 bareView, bareProjection;
    string dataDir = null!;

    /// <summary>The quality level drawn; "1 full" is the medium level at full resolution.</summary>
    [Params("0", "1", "1 full", "2")]
    public string Quality = "1";

    /// <summary>With the House's light map (baked lamps drawn from it on static surfaces) or every lamp per pixel.</summary>
    [Params(false, true)]
    public bool BakedLight;

    /// <summary>The software renderer's worker threads unless the environment says otherwise: the machine the goal is set for has eight cores.</summary>
    const string RendererThreads = "8";

    [GlobalSetup]
    public void Open()
    {
        // Read by the software renderer when the first window opens, from the process's own environment
        // (which .NET's copy does not reach): set there before that.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null)
            _ = setenv("LP_NUM_THREADS", RendererThreads, 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A process's first window measured slower than later ones for the same loop: open one to throw away.
        if (!warmedUp)
        {
            Raylib.InitWindow(1280, 720, "Hushfall bench warm-up");
            Raylib.CloseWindow();
            warmedUp = true;
        }
        Raylib.InitWindow(1280, 720, "Hushfall bench");
        Raylib.SetTargetFPS(0);
        dataDir = Directory.CreateTempSubdirectory("hushfall-bench-").FullName;
        var game = new HushfallGame();
        var options = new LaunchOptions { DataDir = dataDir };
        session = GameSession.Create(game, options, headless: false, logToConsole: false);
        var bakes = BakedLight ? session.World.AddSystem(new Engine.Rendering.Baking.LightBakeSystem(Path.Combine(dataDir, "light"))) : null;
        session.Start(2);
        bakes?.Finish();
        for (int i = 0; i < 30; i++)
            session.World.Tick(1 / 60f);
        var render = session.World.Require<RenderWorld>();
        render.PostProcessing = true;
        render.Shadows = true;
        render.SetQualityLevel(Quality[0] - '0');
        if (Quality.EndsWith("full"))
        {
            var full = render.Pipeline.Clamped();
            full.resolutionScale = 1f;
            render.Pipeline = full;
        }
        frame = new FrameRenderer(SynthesizedTextures.Painter(session.World.Assets.Textures), session.Scenes.Content, null, session.World.Log);
        OpenBare();
    }

    void OpenBare()
    {
        bareShader = Raylib.LoadShaderFromMemory(BareVertex, BareFragment);
        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader;
        bareBox = MeshCache.Upload(Primitives.Build(MeshShape.Box));
        bareModels = new Matrix4x4[BareBoxes];
        for (int i = 0; i < BareBoxes; i++)
        {
            var model = Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateRotationY(i * 0.3f)
                * Matrix4x4.CreateTranslation((i % 10 - 4.5f) * 1.3f, (i / 10 - 4.5f) * 0.8f, -14f + i % 3);
            bareModels[i] = Matrix4x4.Transpose(model);
        }
        bareView = Matrix4x4.Transpose(Matrix4x4.Identity);
        bareProjection = Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 1280 / 720f, 0.1f, 60f));
    }

    [Benchmark(Baseline = true, Description = "bare library loop, 100 lit boxes")]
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

    // The window blends each draw between the last two game frames at a fraction that changes from
    // draw to draw: the bench does the same, so a still shape that looks moved at some blend shows here.
    [Benchmark(Description = "the House's frame")]
    public void HouseFrame()
    {
        var render = session.World.Require<RenderWorld>();
        render.Blend = (++draws % 9 + 1) / 10f;
        frame.Render(session.World, null);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    [GlobalCleanup]
    public void Close()
    {
        frame.Dispose();
        Raylib.UnloadMesh(bareBox);
        Raylib.UnloadMaterial(bareMaterial);
        session.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    // Kept apart from the game's shaders so the baseline stays the same while they change.
    const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string BareFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 c = vec3(0.08);
            for (int i = 0; i < 4; i++)
            {
                vec3 l = vec3(-6.0 + 4.0 * float(i), 3.0, -10.0) - fragPosition;
                float d = length(l);
                c += vec3(0.7, 0.6, 0.5) * max(dot(n, l / d), 0.0) / (1.0 + 0.1 * d * d);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
