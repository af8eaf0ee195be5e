/*
 * Holds the strings that identify axes and buttons, as constants so callers share one spelling;
 * InputNaming matches names ordinally, so case matters.
 */
namespace Engine.Input;

/// <summary>The named axes and buttons of the virtual input layer.</summary>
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

    /// <summary>
    /// Filled by hand from the constants above, so a new axis must be added here too.
    /// </summary>
    public static readonly string[] Axes = { Horizontal, Vertical, MouseX, MouseY };
    public static readonly string[] Buttons = { Fire1, Fire2, Jump, Crouch };
}
