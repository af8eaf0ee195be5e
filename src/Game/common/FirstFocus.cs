using Hushfall.Engine.Runtime;
using Hushfall.Engine.UI;

namespace Hushfall.Game.Common;

/// <summary>Gives a widget the keyboard and gamepad focus on the first frame, and again whenever <see cref="Focus"/> is called.</summary>
public sealed class FirstFocus : Component
{
    public Selectable? target;

    protected override void OnFirstFrame() => Focus();

    public void Focus()
    {
        if (target != null)
            World.System<UiSystem>()?.Focus(target);
    }
}
