namespace Engine.Input;

/// <summary>
/// The names a game gives its input, handed to the platform by the game definition: the two move axes
/// (kept within -1..1, driven by the touch stick), the two look axes (driven by the touch look area), and
/// how a named button or a key is printed in prompts and on the touch buttons. A world whose game names
/// nothing has no move or look axes and prints names as they stand.
/// </summary>
public sealed class InputNaming
{
    readonly Dictionary<string, InputLabels> buttons = new(StringComparer.Ordinal);
    readonly Dictionary<Key, InputLabels> keys = new();

    /// <summary>The axis a move to the right raises; empty for none.</summary>
    public string MoveX { get; private set; } = "";

    /// <summary>The axis a move forwards raises; empty for none.</summary>
    public string MoveY { get; private set; } = "";

    /// <summary>The axis a turn to the right raises; empty for none.</summary>
    public string LookX { get; private set; } = "";

    /// <summary>The axis a look up raises; empty for none.</summary>
    public string LookY { get; private set; } = "";

    public InputNaming Move(string x, string y)
    {
        MoveX = x;
        MoveY = y;
        return this;
    }

    public InputNaming Look(string x, string y)
    {
        LookX = x;
        LookY = y;
        return this;
    }

    /// <summary>How a named button is printed for each kind of player.</summary>
    public InputNaming Button(string name, InputLabels labels)
    {
        buttons[name] = labels;
        return this;
    }

    /// <summary>How a key the game reads is printed for each kind of player (the gamepad's button that presses it, too).</summary>
    public InputNaming Key(Key key, InputLabels labels)
    {
        keys[key] = labels;
        return this;
    }

    /// <summary>True for the two move axes, which are kept within -1..1.</summary>
    public bool IsMoveAxis(string name) => name.Length > 0 && (name == MoveX || name == MoveY);

    /// <summary>What a prompt or a touch button prints for a named button, or else a key; null when the game gave no labels.</summary>
    public InputLabels? LabelsOf(string button, Key key)
    {
        if (button.Length > 0)
            return buttons.TryGetValue(button, out var named) ? named : null;
        return keys.TryGetValue(key, out var labels) ? labels : null;
    }
}
