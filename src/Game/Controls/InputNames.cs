using Engine.Input;

namespace Hushfall.Game.Controls;

/// <summary>The game's named axes and buttons, and how each is printed in prompts and on the touch buttons.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";

    public static readonly string[] Axes = { Horizontal, Vertical, MouseX, MouseY };
    public static readonly string[] Buttons = { Fire1, Fire2, Jump, Crouch };

    /// <summary>
    /// Gives the platform the game's names: the move and look axes, the printed names of the buttons by the
    /// default keys and the face letters most pads print, and of the two keys the game reads as actions
    /// (Left Shift runs, F holds to use).
    /// </summary>
    public static void Describe(InputNaming naming) => naming
        .Move(Horizontal, Vertical)
        .Look(MouseX, MouseY)
        .Button(Fire1, new InputLabels("E", "X", "USE"))
        .Button(Fire2, new InputLabels("RIGHT CLICK", "Y", "LIGHT"))
        .Button(Jump, new InputLabels("SPACE", "A", "JUMP"))
        .Button(Crouch, new InputLabels("C", "B", "CROUCH"))
        .Key(Key.LeftShift, new InputLabels("SHIFT", "L3", "RUN"))
        .Key(Key.F, new InputLabels("F", "RB", "HOLD"));
}
