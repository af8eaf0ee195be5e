using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.UI;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// One frame on the screen: the 3D view straight onto the screen at full size (the surfaces laying on
/// the vignette and grain), or into an off-screen target at the quality's smaller resolution that the
/// post pass stretches over the window with the effects; then the interface, the on-screen touch
/// controls, the frame-rate counter and (in development runs) the sound meter. The target is made again when the
/// window or the scale changes.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    static readonly Color4 CounterBack = new(0, 0, 0, 0.55f);
    static readonly Color4 CounterText = new(0.92f, 0.9f, 0.86f);

    readonly TextureLibrary textures;
    readonly SceneRenderer scene;
    readonly UiPainter painter;
    readonly Shader post;
    readonly int resolutionLoc, timeLoc, effectsLoc;
    readonly string[] counterTexts = Enumerable.Range(0, 1000).Select(n => $"{n} FPS").ToArray();
    static readonly QualitySettings FullQuality = new();
    readonly UiDrawList overlay = new();
    readonly TouchControlLayer touchLayer = new();
    readonly SoundMeterOverlay soundMeter = new();
    RenderTexture2D target;
    int targetWidth, targetHeight;

    readonly SceneErrorPanel errorPanel;
    readonly List<NavDebugLine> navScratch = new();
    readonly List<DebugLine> debugLines = new();

    public FrameRenderer(TexturePainter? paint, ContentFolder? content, string? fontPath, GameLog log)
    {
        textures = new TextureLibrary(paint, content, log);
        scene = new SceneRenderer(textures, log);
        painter = new UiPainter(FontLoader.Load(fontPath, log), textures);
        errorPanel = new SceneErrorPanel(painter.Font);
        post = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        resolutionLoc = Raylib.GetShaderLocation(post, "resolution");
        timeLoc = Raylib.GetShaderLocation(post, "time");
        effectsLoc = Raylib.GetShaderLocation(post, "effects");
    }

    public SceneRenderer Scene => scene;

    /// <summary>Draws the world's frame; <paramref name="beforePresent"/> runs with the finished picture still in the back buffer.</summary>
    public void Render(GameWorld world, Action? beforePresent)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var render = world.System<RenderWorld>();
        var ui = world.System<UiSystem>();
        var pipeline = render?.Pipeline ?? FullQuality;
        var camera = render?.MainCamera;
        var clear = UiPainter.ToColor(camera?.clearColor ?? Color4.Black);
        bool effects = render?.PostEffectsActive == true;
        // At full size the view goes straight to the screen, the surfaces laying on the film effects
        // themselves; a smaller view goes through the target, the stretch laying them on.
        bool direct = pipeline.resolutionScale >= 0.999f;
        float time = (float)world.Clock.UnscaledTime;
        var overlayLines = DevelopmentOverlay(world);
        if (render != null && camera != null)
            scene.PrepareShadows(render, camera);
        if (!direct)
        {
            EnsureTarget((int)MathF.Max(1, width * pipeline.resolutionScale), (int)MathF.Max(1, height * pipeline.resolutionScale));
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(clear);
            if (render != null && camera != null)
                scene.Draw(render, camera, new Vector2(targetWidth, targetHeight), film: false, time, overlayLines);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        if (direct)
        {
            Raylib.ClearBackground(clear);
            if (render != null && camera != null)
                scene.Draw(render, camera, new Vector2(width, height), film: effects, time, overlayLines);
        }
        else
        {
            Raylib.SetShaderValue(post, resolutionLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(post, timeLoc, time, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(post, effectsLoc, effects ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.BeginShaderMode(post);
            // Render textures come out upside down: a negative source height turns them back.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
        }

        var list = ui?.BuildDrawList() ?? overlay;
        if (ui is null)
            overlay.Clear();
        if (world.System<InputSystem>()?.Feed<TouchControls>() is { Shown: true } touch)
            touchLayer.AddTo(list, touch, new Vector2(width, height));
        if (render?.ShowFrameRate == true)
            AddCounter(list, width, height);
        soundMeter.AddTo(list, world, width, height);
        if (world.Scenes.Active.BuildIndex < 0 && world.Scenes.LastErrors.Count > 0)
            errorPanel.AddTo(list, world.Scenes.LastErrors, width, height);
        painter.Paint(list);
        if (beforePresent != null)
        {
            Rlgl.DrawRenderBatchActive();
            beforePresent();
        }
        Raylib.EndDrawing();
    }

    // Development runs draw the navigation mesh and the agents' paths (lifted off the floor they lie on)
    // and whatever the components drew this frame.
    List<DebugLine>? DevelopmentOverlay(GameWorld world)
    {
        if (!world.IsDevelopment)
            return null;
        debugLines.Clear();
        if (world.System<NavigationSystem>() is { } navigation)
        {
            navScratch.Clear();
            navigation.CollectDebugLines(navScratch);
            var lift = Axis.Up * 0.03f;
            foreach (var line in navScratch)
                debugLines.Add(new DebugLine(line.A + lift, line.B + lift, line.Color));
        }
        if (world.System<DebugDrawing>() is { } drawing)
            debugLines.AddRange(drawing.Lines);
        return debugLines;
    }

    // Top centre: the levels keep their corners for the goal line, the clock and the pause button.
    void AddCounter(UiDrawList list, int width, int height)
    {
        float s = height / 720f;
        var rect = new PixelRect(width / 2f - 46 * s, 10 * s, 92 * s, 28 * s);
        list.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, rect, CounterBack, Radius: 4 * s));
        list.Add(new UiDrawCommand(UiDrawKind.Text, rect, CounterText, Content: counterTexts[Math.Clamp(Raylib.GetFPS(), 0, 999)], FontSize: 18 * s));
    }

    void EnsureTarget(int width, int height)
    {
        if (width == targetWidth && height == targetHeight)
            return;
        if (targetWidth > 0)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targetWidth = width;
        targetHeight = height;
    }

    public void Dispose()
    {
        if (targetWidth > 0)
            Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(post);
        scene.Dispose();
        textures.Dispose();
        if (painter.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(painter.Font);
    }
}
