namespace Engine.Hosting;

/// <summary>
/// What the game asks of the window it runs in, and what the window tells back. The window applies a
/// change on the next frame; headless runs keep the values and apply nothing.
/// </summary>
public sealed class WindowRequests : Runtime.WorldSystem
{
    public WindowMode Mode { get; set; } = WindowMode.Windowed;

    /// <summary>Wait for the screen's refresh; when false, <see cref="FrameCap"/> limits the rate.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most without vsync; 0 runs as fast as it can.</summary>
    public int FrameCap { get; set; }

    /// <summary>Keep the display from blanking or sleeping while the game runs.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Set by the window: true while it has the keyboard focus (always true headless).</summary>
    public bool Focused { get; set; } = true;
}
