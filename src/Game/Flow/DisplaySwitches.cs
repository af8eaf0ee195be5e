using Engine.Rendering;
using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>What the options screen's three toggles switch: the film effects, the frame-rate counter and shadows.</summary>
public sealed class DisplaySwitches : Component
{
    public void PostProcessing(bool on)
    {
        if (World.System<RenderWorld>() is { } render)
            render.PostProcessing = on;
    }

    public void FrameRate(bool on)
    {
        if (World.System<RenderWorld>() is { } render)
            render.ShowFrameRate = on;
    }

    public void Shadows(bool on)
    {
        if (World.System<RenderWorld>() is { } render)
            render.Shadows = on;
    }
}
