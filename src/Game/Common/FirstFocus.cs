using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Common;

/// <summary>Gives a widget the keyboard and gamepad focus on the first frame, and again whenever <see cref="Focus"/> is called.</summary>
public sealed class FirstFocus : Component
{
    public Selectable? target;

    bool pending;

    protected override void OnFirstFrame() => Give();

    /// <summary>Focuses the target at the end of this frame (a widget just shown is laid out only from the next).</summary>
    public void Focus() => pending = true;

    protected override void OnLateFrame()
    {
        if (!pending)
            return;
        pending = false;
        Give();
    }

    void Give()
    {
        if (target != null)
            World.System<UiSystem>()?.Focus(target);
    }
}
