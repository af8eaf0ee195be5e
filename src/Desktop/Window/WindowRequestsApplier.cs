using Engine.Hosting;
using Engine.Logging;
using Raylib_cs;

namespace Hushfall.Desktop.Window;

/// <summary>
/// Brings the window in line with what the game asks (<see cref="WindowRequests"/>) once a frame: the
/// window mode, vsync or the frame cap, and keeping the display awake; and tells the game whether the
/// window has the focus. F11 and Alt+Enter switch the mode too, and the request follows them.
/// </summary>
internal sealed class WindowRequestsApplier : IDisposable
{
    readonly ScreenKeeper keeper;
    WindowMode mode = WindowMode.Windowed;
    bool? vsync;
    int frameCap = -1;

    public WindowRequestsApplier(GameLog log) => keeper = new ScreenKeeper(log);

    /// <summary>Whether the display is being kept awake now.</summary>
    public bool KeepingScreenOn => keeper.Held;

    /// <summary>The shortcut key switched the mode: borderless from windowed, windowed from anything else.</summary>
    public void ToggleByKey(WindowRequests? requests)
    {
        var next = mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        if (requests != null)
            requests.Mode = next;
        else
            Switch(next);
    }

    public void Apply(WindowRequests? requests)
    {
        if (requests is null)
            return;
        requests.Focused = Raylib.IsWindowFocused();
        if (requests.Mode != mode)
            Switch(requests.Mode);
        if (vsync != requests.VSync)
        {
            vsync = requests.VSync;
            if (requests.VSync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            frameCap = -1;
        }
        int cap = requests.VSync ? 0 : Math.Max(requests.FrameCap, 0);
        if (cap != frameCap)
        {
            frameCap = cap;
            Raylib.SetTargetFPS(cap);
        }
        if (requests.KeepScreenOn)
            keeper.Hold();
    }

    void Switch(WindowMode next)
    {
        // Back to a frame first, then on to the new mode: each of raylib's toggles undoes only itself.
        if (mode == WindowMode.Fullscreen)
            Raylib.ToggleFullscreen();
        else if (mode == WindowMode.Borderless)
            Raylib.ToggleBorderlessWindowed();
        if (next == WindowMode.Fullscreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else if (next == WindowMode.Borderless)
            Raylib.ToggleBorderlessWindowed();
        mode = next;
    }

    public void Dispose() => keeper.Dispose();
}
