using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Interaction;

/// <summary>A target's floating icon: the canvas on its object or below it, shown exactly while <see cref="UIicon"/> is set.</summary>
public sealed class UIinspectscript : Component
{
    public Canvas? UI;

    public bool UIicon;

    protected override void OnFirstFrame()
    {
        UI = SceneObject.FindInChildren<Canvas>();
        UIicon = false;
    }

    protected override void OnFrame() => UI!.Enabled = UIicon;
}
