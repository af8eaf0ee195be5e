namespace Hushfall.Window.Tests;

/// <summary>A test that needs a screen: it skips itself, saying why, where no display is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY is set: window tests need a screen (start Xvfb, e.g. `Xvfb :99 -screen 0 1280x720x24 &`, and export DISPLAY=:99; .ci/window-deps.sh does both).";
    }
}
