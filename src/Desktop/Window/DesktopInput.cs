/*
 * Copies raylib's polled device state into a RawInput that the caller owns, once per draw. Write
 * replaces keys, buttons, position and size, adds up mouse movement and wheel, then hands over to
 * the touch, gamepad and lock steps. Touches need memory between calls, because their phase comes
 * from comparing this draw's positions with the last one's. The lock step runs last, since it can
 * throw away the mouse movement gathered so far.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using GamepadButton = Engine.Input.GamepadButton;
using MouseButton = Engine.Input.MouseButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace Hushfall.Desktop.Window;

/// <summary>
/// Writes the device state into the raw input before each frame: keys, mouse, wheel, touches, the first
/// gamepad and the window size. The pointer lock follows what the game asked for in the raw input, and
/// Escape always releases it.
/// </summary>
internal sealed class DesktopInput
{
    static readonly (Key Key, KeyboardKey Device)[] KeyMap = BuildKeyMap();
    static readonly (GamepadButton Button, RaylibPad Device)[] PadMap =
    [
        (GamepadButton.South, RaylibPad.RightFaceDown), (GamepadButton.East, RaylibPad.RightFaceRight),
        (GamepadButton.West, RaylibPad.RightFaceLeft), (GamepadButton.North, RaylibPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RaylibPad.LeftTrigger1), (GamepadButton.RightShoulder, RaylibPad.RightTrigger1),
        (GamepadButton.Select, RaylibPad.MiddleLeft), (GamepadButton.Start, RaylibPad.MiddleRight),
        (GamepadButton.LeftStickPress, RaylibPad.LeftThumb), (GamepadButton.RightStickPress, RaylibPad.RightThumb),
        (GamepadButton.DpadUp, RaylibPad.LeftFaceUp), (GamepadButton.DpadDown, RaylibPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RaylibPad.LeftFaceLeft), (GamepadButton.DpadRight, RaylibPad.LeftFaceRight),
    ];

    /// <summary>
    /// Positions by touch id, from the previous call and from this one. Both are kept as fields and
    /// refilled, so no dictionary is allocated per draw.
    /// </summary>
    readonly Dictionary<int, Vector2> touchesBefore = new();
    readonly Dictionary<int, Vector2> touchesNow = new();
    /// <summary>
    /// The lock state last applied to the cursor, which raw.PointerLocked is compared with; it
    /// starts false, as the cursor starts free.
    /// </summary>
    bool locked;

    public void Write(RawInput raw)
    {
        foreach (var (key, device) in KeyMap)
            raw.Keys[(int)key] = Raylib.IsKeyDown(device);
        raw.MouseButtons[(int)MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        raw.MouseButtons[(int)MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        raw.MouseButtons[(int)MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        raw.MousePosition = Raylib.GetMousePosition();
        // Movement and wheel are added, not set, so draws that run no game frame lose nothing:
        // deltas of 3 and 4 pixels reach the next frame as 7. Nothing here resets the sums except
        // a lock change, which clears the movement.
        raw.MouseDelta += Raylib.GetMouseDelta();
        raw.MouseWheel += Raylib.GetMouseWheelMove();
        raw.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WriteTouches(raw);
        WriteGamepad(raw);
        UpdateLock(raw);
    }

    void UpdateLock(RawInput raw)
    {
        if (Raylib.IsKeyReleased(KeyboardKey.Escape))
            raw.PointerLocked = false;
        // The cursor calls run only when the wanted state differs from the applied one, so an
        // unchanged lock leaves the mouse movement alone.
        if (raw.PointerLocked == locked)
            return;
        locked = raw.PointerLocked;
        if (locked)
            Raylib.DisableCursor();
        else
            Raylib.EnableCursor();
        // The jump of the cursor into or out of the lock is not a movement of the player's hand.
        raw.MouseDelta = Vector2.Zero;
    }

    /// <summary>
    /// Rebuilds the touch list by comparing ids with the previous call. A finger first seen at (10,
    /// 10) is Began; at (14, 10) it is Moved with a delta of (4, 0); if it stays there it is
    /// Stationary; once gone it is Ended at (14, 10) with no delta. It relies on the mouse button
    /// and position that Write has already stored.
    /// </summary>
    void WriteTouches(RawInput raw)
    {
        raw.Touches.Clear();
        touchesNow.Clear();
        int count = Raylib.GetTouchPointCount();
        // On a desktop the pressed mouse shows up as touch point 0 at the mouse; that is the mouse, not a finger.
        bool mouseOnly = count == 1 && raw.MouseButtons[(int)MouseButton.Left] && Vector2.Distance(Raylib.GetTouchPosition(0), raw.MousePosition) < 1f;
        if (!mouseOnly)
            for (int i = 0; i < count; i++)
                touchesNow[Raylib.GetTouchPointId(i)] = Raylib.GetTouchPosition(i);
        foreach (var (id, position) in touchesNow)
        {
            bool known = touchesBefore.TryGetValue(id, out var before);
            var phase = !known ? TouchPhase.Began : before == position ? TouchPhase.Stationary : TouchPhase.Moved;
            raw.Touches.Add(new Touch(id, position, known ? position - before : Vector2.Zero, phase));
        }
        // An id that is missing now is reported as Ended once, at its last known position; the
        // copy below then forgets it.
        foreach (var (id, position) in touchesBefore)
            if (!touchesNow.ContainsKey(id))
                raw.Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
        touchesBefore.Clear();
        foreach (var (id, position) in touchesNow)
            touchesBefore[id] = position;
    }

    static void WriteGamepad(RawInput raw)
    {
        raw.GamepadConnected = Raylib.IsGamepadAvailable(0);
        // Without a pad everything is set to rest, so a button held while the pad was unplugged
        // does not stay down.
        if (!raw.GamepadConnected)
        {
            Array.Clear(raw.GamepadButtons);
            raw.LeftStick = raw.RightStick = Vector2.Zero;
            raw.LeftTrigger = raw.RightTrigger = 0;
            return;
        }
        foreach (var (button, device) in PadMap)
            raw.GamepadButtons[(int)button] = Raylib.IsGamepadButtonDown(0, device);
        // The device's sticks point down for positive y; ours point up.
        raw.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        raw.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Trigger axes run from -1 released to 1 fully pressed; this maps them to 0 to 1, so a
        // reading of 0 gives 0.5.
        raw.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) * 0.5f;
        raw.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) * 0.5f;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // The three loops pair keys by offset, so both enums must number A to Z, the digits 0 to 9
        // and F1 to F12 consecutively and in the same order.
        for (int i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++)
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        ]);
        return map.ToArray();
    }
}
