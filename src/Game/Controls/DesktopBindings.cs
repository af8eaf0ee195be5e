using System.Numerics;
using Engine.Input;

namespace Hushfall.Game.Controls;

/// <summary>
/// The keyboard, mouse and gamepad mapped onto the named inputs as a player expects, by default: W/A/S/D
/// and the arrows move, the mouse looks while the pointer is locked, left mouse and E use ("Fire1"), right
/// mouse and Q are "Fire2", Space jumps, C and Left Ctrl crouch, Left Shift sprints, F holds to use, and
/// every other key held passes through. The player may bind other keys (<see cref="Bindings"/>). A gamepad gives the same: left stick moves, right stick looks, South jumps, West or the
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

    /// <summary>The player's keys for the actions, and how sprint and crouch work.</summary>
    public KeyBindings Bindings { get; } = new();

    double lastSample = double.NaN;
    bool sprintLatched, sprintWasDown, crouchWasDown, crouchPressedLast, crouchReleasePending;

    public void Sample(InputFrame frame, double unscaledTime)
    {
        float delta = double.IsNaN(lastSample) ? 0f : (float)Math.Max(0, unscaledTime - lastSample);
        lastSample = unscaledTime;

        var keys = raw.Keys;
        var b = Bindings;
        // Keys pass through as they are, except the three the game reads as actions: those come from
        // whichever key the player bound to them.
        for (int k = 1; k < keys.Length; k++)
            if (keys[k] && (Key)k is not (Key.LeftShift or Key.F or Key.Escape))
                frame.PressKey((Key)k);
        if (raw.Key(Key.Escape) || raw.Key(b[InputAction.Pause]))
            frame.PressKey(Key.Escape);
        if (raw.Key(b[InputAction.HoldToUse]))
            frame.PressKey(Key.F);

        float horizontal = Held(b[InputAction.MoveRight], Key.Right) - Held(b[InputAction.MoveLeft], Key.Left);
        float vertical = Held(b[InputAction.MoveForward], Key.Up) - Held(b[InputAction.MoveBack], Key.Down);
        frame.AddKeyAxis(InputNames.Horizontal, horizontal);
        frame.AddKeyAxis(InputNames.Vertical, vertical);
        float lookUp = b.InvertLook ? -1f : 1f;
        if (raw.PointerLocked)
        {
            // Screen y grows downwards; moving the mouse up looks up.
            frame.AddAnalogAxis(InputNames.MouseX, raw.MouseDelta.X * MouseScale);
            frame.AddAnalogAxis(InputNames.MouseY, -raw.MouseDelta.Y * MouseScale * lookUp);
        }
        // With the pointer free the mouse works the interface: a click on a menu button is not a use.
        bool playing = raw.PointerLocked;
        if ((playing && raw.Mouse(MouseButton.Left)) || raw.Key(b[InputAction.Use]))
            frame.PressButton(InputNames.Fire1);
        if ((playing && raw.Mouse(MouseButton.Right)) || raw.Key(b[InputAction.Flashlight]))
            frame.PressButton(InputNames.Fire2);
        if (raw.Key(b[InputAction.Jump]))
            frame.PressButton(InputNames.Jump);
        SampleCrouch(frame, raw.Key(b[InputAction.Crouch]) || (raw.Key(Key.LeftControl) && b.ActionOf(Key.LeftControl) is null));
        bool moving = horizontal != 0 || vertical != 0 || Shaped(raw.LeftStick) != Vector2.Zero;
        SampleSprint(frame, raw.Key(b[InputAction.Sprint]), moving);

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
        frame.AddAnalogAxis(InputNames.MouseY, Bindings.InvertLook ? -look.Y : look.Y);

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

    // The game toggles its crouch on each press of "Crouch": held, the key presses it going down and
    // again coming up (a frame later when it came up at once, so the second press is seen).
    void SampleCrouch(InputFrame frame, bool down)
    {
        bool press = down;
        if (!Bindings.CrouchToggles)
        {
            press = down != crouchWasDown || crouchReleasePending;
            crouchReleasePending = press && crouchPressedLast;
            if (crouchReleasePending)
                press = false;
        }
        crouchWasDown = down;
        crouchPressedLast = press;
        if (press)
            frame.PressButton(InputNames.Crouch);
    }

    // The game sprints while Left Shift is held; toggled, a press starts the sprint and the next press,
    // or standing still, ends it.
    void SampleSprint(InputFrame frame, bool down, bool moving)
    {
        bool sprint = down;
        if (Bindings.SprintToggles)
        {
            if (down && !sprintWasDown)
                sprintLatched = !sprintLatched;
            if (!moving && !down)
                sprintLatched = false;
            sprint = sprintLatched;
        }
        sprintWasDown = down;
        if (sprint)
            frame.PressKey(Key.LeftShift);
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
