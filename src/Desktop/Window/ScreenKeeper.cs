/*
 * Asks the operating system to keep the display on, and takes that back on disposal. Hold may be
 * called every frame, because it returns at once while the request stands. Dispose undoes only a
 * request that succeeded, using the X connection that Hold left open on Linux.
 */
using System.Runtime.InteropServices;
using Engine.Logging;

namespace Hushfall.Desktop.Window;

/// <summary>
/// Keeps the display from blanking while held: the X server's screen saver (and its power saving) is
/// suspended on Linux, the display is marked as required on Windows. Released when the game ends, so
/// the display may sleep again.
/// </summary>
internal sealed partial class ScreenKeeper : IDisposable
{
    /// <summary>
    /// The continuous flag makes the setting last until the next call that carries it; passed
    /// alone, it clears the display requirement.
    /// </summary>
    const uint EsContinuous = 0x80000000, EsDisplayRequired = 0x00000002;

    readonly GameLog log;
    /// <summary>
    /// The X connection, zero when there is none. It must stay open while held, since the server
    /// drops the suspension when its client disconnects.
    /// </summary>
    nint display;
    bool held;

    public ScreenKeeper(GameLog log) => this.log = log;

    public bool Held => held;

    public void Hold()
    {
        if (held)
            return;
        try
        {
            if (OperatingSystem.IsWindows())
                held = SetThreadExecutionState(EsContinuous | EsDisplayRequired) != 0;
            else if (OperatingSystem.IsLinux())
            {
                display = XOpenDisplay(0);
                if (display != 0)
                {
                    XScreenSaverSuspend(display, 1);
                    // Xlib buffers requests, so without a flush the suspension might not reach the
                    // server.
                    _ = XFlush(display);
                    held = true;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"The display may still blank: its screen saver cannot be held off here ({e.Message})");
            return;
        }
        // Reached without an exception when the system refused, no X display could be opened, or
        // the platform is neither Windows nor Linux.
        if (!held)
            log.Warning("The display may still blank: its screen saver cannot be held off here");
    }

    public void Dispose()
    {
        if (!held)
            return;
        held = false;
        if (OperatingSystem.IsWindows())
            _ = SetThreadExecutionState(EsContinuous);
        else if (display != 0)
        {
            XScreenSaverSuspend(display, 0);
            _ = XFlush(display);
            _ = XCloseDisplay(display);
            display = 0;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libXss.so.1")]
    private static partial void XScreenSaverSuspend(nint display, int suspend);
}
