using Engine.Scenes;

namespace Hushfall.Desktop.Window;

/// <summary>How the window opens and runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Hushfall";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Start borderless over the whole monitor (F11 or Alt+Enter switch at any time).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Wait for the screen's refresh; when false, <see cref="FrameCap"/> limits the rate instead.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second at most without vsync; 0 runs as fast as it can.</summary>
    public int FrameCap { get; init; }

    /// <summary>A quality level to switch to before the first frame (0 lowest to 2); null keeps the world's.</summary>
    public int? Quality { get; init; }

    /// <summary>
    /// When set, the window measures its first draws, from the highest quality level down, switches to the
    /// highest level that holds 60 draws a second and hands it here (a first start keeps it).
    /// </summary>
    public Action<int>? QualityPicked { get; init; }

    /// <summary>For the first start's pick: per level, how many times the measured scene's draw the played scenes may take (null: as measured).</summary>
    public IReadOnlyList<double>? QualityHeadroom { get; init; }

    /// <summary>Save one frame to this file (PNG) once <see cref="ScreenshotAfter"/> seconds have run.</summary>
    public string? ScreenshotFile { get; init; }

    public float ScreenshotAfter { get; init; } = 2f;

    /// <summary>Close the window once the screenshot is saved.</summary>
    public bool QuitAfterScreenshot { get; init; } = true;

    /// <summary>Close after this many seconds of real time (0 never): for measured runs.</summary>
    public float QuitAfter { get; init; }

    /// <summary>Where sound files (sounds/) and texture pictures (textures/) that replace the made ones are found.</summary>
    public ContentFolder? Content { get; init; }

    /// <summary>A TTF file for the interface; null looks for the system's sans-serif.</summary>
    public string? FontFile { get; init; }

    /// <summary>Paints procedural textures by name; null paints the world's own (the recipes its game added).</summary>
    public Rendering.TexturePainter? Textures { get; init; }
}
