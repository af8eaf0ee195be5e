/*
 * Links a drop-down to the renderer's quality level: the first frame shows the current level, and
 * ChangeLevel applies a chosen one.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>A drop-down of the quality levels, each with its own render settings.</summary>
public sealed class SetGrapik : Component
{
    public List<QualitySettings> qualitysetting = new();
    [Required]
    public Dropdown? dropdown;

    protected override void OnFirstFrame()
    {
        if (World.System<RenderWorld>() is { } render)
            dropdown!.value = render.QualityLevel;
    }

    public void ChangeLevel(int value)
    {
        if (World.System<RenderWorld>() is not { } render)
            return;
        // The level is set before its list entry replaces the pipeline. With two entries, level 2
        // is still set but gets the warning.
        render.SetQualityLevel(value);
        if (value >= 0 && value < qualitysetting.Count)
            render.Pipeline = qualitysetting[value];
        else
            Log.Warning($"Quality level {value} has no render settings in the list; the level's own are kept");
    }
}
