using System.Numerics;

namespace Hushfall.Engine.Input;

/// <summary>
/// The keyboard, mouse and gamepad mapped onto the named inputs as a player expects: W/A/S/D and the arrows
/// move, the mouse looks while the pointer is locked, left mouse and E use ("Fire1"), right mouse is
/// "Fire2", Space jumps, C and Left Ctrl crouch, and every key held passes through (Left Shift sprints, F
/// holds to use). A gamepad gives the same: left stick moves, right stick looks, South jumps, West or the
/// right trigger uses, North or the left trigger is "Fire2", East crouches, the left stick's press
/// sprints, the right shoulder is F; West, East and the left shoulder also press E, C and V, the keys
/// the keyboard controllers read. Keys drive the device axes through their smoothing, sticks and the
/// mouse as they are. It reads only the raw device state, so it runs headless too.
/// </summary>
public sealed class DesktopBindings(RawInput raw) : IInputFeed
{
    /// <summary>Look-axis units per pixel of mouse movement.</summary>
    public float MouseScale = 0.1f;

    /// <summary>Look-axis units per second at full right-stick deflection.</summary>
    public float StickLookSpeed = 60f;

    /// <summary>Stick deflections shorter than this count as rest; beyond it the range is stretched back to 0..1.</summary>
    public float StickDeadZone = 0.15f;

    /// <summary>How far a trigger must be pulled to count as pressed.</summary>
    public float TriggerThreshold = 0.5f;

    double lastSample = double.NaN;

    public void Sample(InputFrame frame, double unscaledTime)
    {
        float delta = double.IsNaN(lastSample) ? 0f : (float)Math.Max(0, unscaledTime - lastSample);
        lastSample = unscaledTime;

        var keys = raw.Keys;
        for (int k = 1; k < keys.Length; k++)
            if (keys[k])
                frame.PressKey((Key)k);

        frame.AddKeyAxis(InputNames.Horizontal, Held(Key.D, Key.Right) - Held(Key.A, Key.Left));
        frame.AddKeyAxis(InputNames.Vertical, Held(Key.W, Key.Up) - Held(Key.S, Key.Down));
        if (raw.PointerLocked)
        {
            // Screen y grows downwards; moving the mouse up looks up.
            frame.AddAnalogAxis(InputNames.MouseX, raw.MouseDelta.X * MouseScale);
            frame.AddAnalogAxis(InputNames.MouseY, -raw.MouseDelta.Y * MouseScale);
        }
        // With the pointer free the mouse works the interface: a click on a menu button is not a use.
        bool playing = raw.PointerLocked;
        if ((playing && raw.Mouse(MouseButton.Left)) || raw.Key(Key.E))
            frame.PressButton(InputNames.Fire1);
        if (playing && raw.Mouse(MouseButton.Right))
            frame.PressButton(InputNames.Fire2);
        if (raw.Key(Key.Space))
            frame.PressButton(InputNames.Jump);
        if (raw.Key(Key.C) || raw.Key(Key.LeftControl))
            frame.PressButton(InputNames.Crouch);

        if (raw.GamepadConnected)
            SampleGamepad(frame, delta);
    }

    void SampleGamepad(InputFrame frame, float delta)
    {
        var move = Shaped(raw.LeftStick);
        frame.AddAnalogAxis(InputNames.Horizontal, move.X);
        frame.AddAnalogAxis(InputNames.Vertical, move.Y);
        // The look axes carry a turn per frame, so a held stick turns by its speed times the frame's time.
        var look = Shaped(raw.RightStick) * (StickLookSpeed * delta);
        frame.AddAnalogAxis(InputNames.MouseX, look.X);
        frame.AddAnalogAxis(InputNames.MouseY, look.Y);

        if (raw.Gamepad(GamepadButton.South))
            frame.PressButton(InputNames.Jump);
        if (raw.Gamepad(GamepadButton.West) || raw.RightTrigger >= TriggerThreshold)
            frame.PressButton(InputNames.Fire1);
        // The keys the keyboard controllers read: use (E) with the use button, crouch (C) with the
        // crouch button, strike (V) on the left shoulder.
        if (raw.Gamepad(GamepadButton.West))
            frame.PressKey(Key.E);
        if (raw.Gamepad(GamepadButton.East))
            frame.PressKey(Key.C);
        if (raw.Gamepad(GamepadButton.LeftShoulder))
            frame.PressKey(Key.V);
        if (raw.Gamepad(GamepadButton.North) || raw.LeftTrigger >= TriggerThreshold)
            frame.PressButton(InputNames.Fire2);
        if (raw.Gamepad(GamepadButton.East))
            frame.PressButton(InputNames.Crouch);
        if (raw.Gamepad(GamepadButton.LeftStickPress))
            frame.PressKey(Key.LeftShift);
        if (raw.Gamepad(GamepadButton.RightShoulder))
            frame.PressKey(Key.F);
    }

    float Held(Key one, Key other) => raw.Key(one) || raw.Key(other) ? 1f : 0f;

    Vector2 Shaped(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > StickDeadZone))
            return Vector2.Zero;
        float shaped = MathF.Min((length - StickDeadZone) / (1 - StickDeadZone), 1f);
        return stick / length * shaped;
    }
}
