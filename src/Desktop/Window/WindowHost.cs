using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Desktop.Audio;
using Hushfall.Desktop.Rendering;
using Raylib_cs;

namespace Hushfall.Desktop.Window;

/// <summary>
/// Runs a world in a window: opens it (resizable, vsync or a frame cap, F11 and Alt+Enter for full
/// screen, Escape never closes it), then before every draw writes the device input, runs the game frames
/// that are due (fixed frames of game time, see <see cref="FrameLoop"/>), draws the world blended between
/// its last two frames and feeds the sound device, until the window is closed or the world asks to quit.
/// The caller keeps the world and disposes it afterwards.
/// </summary>
public static class WindowHost
{
    /// <summary>Runs until the window closes or the world quits; 0 on a clean exit, 1 when the window or screenshot failed.</summary>
    public static int Run(GameWorld world, WindowOptions options)
    {
        var log = world.Log;
        if (!Open(options))
        {
            log.Error("The window could not be opened (is there a display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.VSync ? 0 : Math.Max(options.FrameCap, 0));
        var requests = world.System<WindowRequests>();
        using var window = new WindowRequestsApplier(log);
        if (requests != null)
        {
            // The window's own start values; the game's stored choices replace them on its first frame.
            requests.VSync = options.VSync;
            requests.FrameCap = options.FrameCap;
        }
        if (options.Fullscreen)
        {
            if (requests != null)
                requests.Mode = WindowMode.Borderless;
            else
                window.ToggleByKey(null);
        }

        var audio = world.System<AudioSystem>();
        DeviceAudioBackend? device = OpenAudio(audio, log);
        if (options.Quality is { } quality)
            world.System<RenderWorld>()?.SetQualityLevel(quality);

        var input = world.System<InputSystem>();
        var render = world.System<RenderWorld>();
        var loop = new FrameLoop(world);
        var pick = options.QualityPicked != null && render != null ? new QualityPick(headroom: options.QualityHeadroom) : null;
        if (pick != null)
            render!.SetQualityLevel(pick.Level);
        long drawStart = 0;
        var desktopInput = new DesktopInput();
        int exitCode = 0;
        bool screenshotTaken = false;
        long draws = 0;
        using (var frame = new FrameRenderer(options.Textures ?? SynthesizedTextures.Painter(world.Assets.Textures), options.Content, options.FontFile, log))
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                    window.ToggleByKey(requests);
                window.Apply(requests);
                if (input != null)
                    desktopInput.Write(input.Raw);
                // Mouse movement adds up over draws that run no frame, and the first frame due takes it all.
                loop.Advance(Raylib.GetFrameTime());
                if (render != null)
                    render.Blend = loop.Blend;
                // The world's own real-time clock: start-up frames that took long count as long as the world let them.
                double elapsed = world.Clock.UnscaledTime;
                device?.Pump();

                Action? capture = null;
                if (options.ScreenshotFile is { } file && !screenshotTaken && elapsed >= options.ScreenshotAfter)
                    capture = () =>
                    {
                        screenshotTaken = true;
                        if (!Screenshot.Save(file, log))
                            exitCode = 1;
                    };
                if (pick != null)
                    drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
                frame.Render(world, capture);
                // Only draws with a 3D view in them tell what the machine can do.
                if (pick != null && render!.MainCamera != null && frame.Scene.DrawnLastFrame > 0)
                    pick = MeasureDraw(pick, System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalSeconds, render!, options.QualityPicked!, log);
                draws++;
                if (draws == 1)
                    FirstPicture(world, device != null);
                if ((screenshotTaken && options.QuitAfterScreenshot) || (options.QuitAfter > 0 && elapsed >= options.QuitAfter))
                    break;
            }
        }
        double seconds = world.Clock.UnscaledTime;
        log.Debug($"Drew {draws} pictures and ran {loop.Frames} game frames in {seconds:0.00} s ({(seconds > 0 ? draws / seconds : 0):0} draws a second)");
        if (device != null)
        {
            audio!.UseBackend(new SilentAudioBackend());
            device.Dispose();
        }
        if (Raylib.IsAudioDeviceReady())
            Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// Opens the window (once; <see cref="Run"/> uses an open one), so that a caller can make its world on
    /// another thread meanwhile: the window system's start and the game's loading then overlap. False when
    /// the window could not be opened.
    /// </summary>
    public static bool Open(WindowOptions options)
    {
        if (Raylib.IsWindowReady())
            return true;
        FontLoader.StartMatch(options.FontFile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            return false;
        // What needs the window but not the world is done while the caller's world is still being made.
        FontLoader.Preload(options.FontFile);
        Raylib.InitAudioDevice();
        return true;
    }

    // The clips are made (or read from the cache) behind the game once it shows, so none waits when first heard.
    static void FirstPicture(GameWorld world, bool heard)
    {
        world.Log.Debug($"First picture drawn {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the program started");
        if (heard)
            ClipLibrary.MakeAhead(world.Assets);
    }

    // A first start's pick: each draw's time goes to it until it settles on a level; null once it has.
    static QualityPick? MeasureDraw(QualityPick pick, double seconds, RenderWorld render, Action<int> picked, Engine.Logging.GameLog log)
    {
        if (pick.Feed(seconds))
            render.SetQualityLevel(pick.Level);
        if (!pick.Done)
            return pick;
        render.SetQualityLevel(pick.Level);
        log.Info(pick.Held
            ? $"Quality level {pick.Level} picked: the highest that holds {QualityPick.GoalRate:0} draws a second here"
            : $"Quality level {pick.Level} picked: no level holds {QualityPick.GoalRate:0} draws a second here");
        picked(pick.Level);
        return null;
    }

    static DeviceAudioBackend? OpenAudio(AudioSystem? audio, Engine.Logging.GameLog log)
    {
        if (audio is null)
            return null;
        if (!Raylib.IsAudioDeviceReady())
            Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No audio device: the game runs silent");
            return null;
        }
        var device = new DeviceAudioBackend(audio);
        if (!device.IsOpen)
        {
            log.Warning("The audio device would not take a sound stream: the game runs silent");
            Raylib.CloseAudioDevice();
            return null;
        }
        audio.UseBackend(device);
        return device;
    }
}
