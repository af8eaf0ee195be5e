using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Common;

/// <summary>
/// Rewrites a text from designer callbacks, so one panel can say what happened: each way to lose wires
/// its own words into the game-over caption.
/// </summary>
public sealed class Caption : Component
{
    [Required]
    public Text? target;

    public void Say(string text) => target!.text = text;
}
