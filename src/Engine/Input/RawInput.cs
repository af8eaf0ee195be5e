using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The device state of one frame, written by the platform back end (the window, or a script in headless
/// runs) before the frame starts: keys, mouse, touches and the first gamepad. Screen positions are in
/// pixels from the top left.
/// </summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    public readonly List<Touch> Touches = new();

    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    /// <summary>Stick deflections, each axis from -1 to 1: x to the right, y up (a back end flips a device's y if it points down).</summary>
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;
    public bool GamepadConnected;

    /// <summary>The size of the screen (window) in pixels.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    /// <summary>True while the pointer is captured for looking around (the game is being played).</summary>
    public bool PointerLocked;

    public bool Key(Key key) => Keys[(int)key];

    public bool Mouse(MouseButton button) => MouseButtons[(int)button];

    public bool Gamepad(GamepadButton button) => GamepadButtons[(int)button];

    /// <summary>Clears what lasts one frame only (deltas, wheel); held state stays until the back end changes it.</summary>
    public void EndFrame()
    {
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
    }

    internal void CopyTo(RawInput other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.MousePosition = MousePosition;
        other.MouseDelta = MouseDelta;
        other.MouseWheel = MouseWheel;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
        other.GamepadConnected = GamepadConnected;
        other.ScreenSize = ScreenSize;
        other.PointerLocked = PointerLocked;
    }
}
