using Engine.Input;

namespace Engine.Tests.Support;

/// <summary>The names the platform's tests give their input, as a game names its own.</summary>
public static class TestControls
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Fire1 = "Fire1";
    public const string Jump = "Jump";

    public static InputNaming Describe(InputNaming naming) => naming
        .Move(Horizontal, Vertical)
        .Look(MouseX, MouseY)
        .Button(Fire1, new InputLabels("E", "X", "USE"));

    /// <summary>The input system with the tests' names, for worlds made by hand.</summary>
    public static InputSystem Named(this InputSystem input)
    {
        Describe(input.Naming);
        return input;
    }
}
