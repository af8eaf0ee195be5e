/*
 * Stores one frame's input as a record in the replay body and puts it back during playback. Write
 * packs the live device state and the settled frame straight into the stream, and Read rebuilds
 * the same fields into an instance, so the two must keep one field order. Playback applies an
 * instance in two steps: ReplayPlayer calls ApplyDevices before the feeds run and ApplyFrame once
 * they have settled. ReplayFile.Write uses the same two calls to fill scratch objects, which it
 * then hands to Write.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Hosting.Replays;

/// <summary>
/// The input of one frame as every component saw it: the device state (keys, mouse, gamepad, touches,
/// screen) and the named axes, buttons and keys the feeds settled on.
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>
    /// Mouse position 2, mouse delta 2, wheel 1, two sticks 4, two triggers 2 and screen size 2
    /// make 13; ApplyDevices picks them out by index.
    /// </summary>
    const int FloatCount = 13;

    readonly bool[] switches;
    readonly float[] values;
    readonly Touch[] touches;
    // The named axes, then the key-driven and analog device axes.
    readonly (string Name, float Value)[][] axes;
    readonly string[] buttons;
    readonly bool[] keys;

    /// <summary>
    /// The order is part of the file layout: Write emits the groups in it, and Read and ApplyFrame
    /// use the position here as the index into axes.
    /// </summary>
    static readonly InputFrame.Slots[] AxisKinds = [InputFrame.Slots.Axes, InputFrame.Slots.KeyAxes, InputFrame.Slots.AnalogAxes];

    ReplayFrame(bool[] switches, float[] values, Touch[] touches, (string, float)[][] axes, string[] buttons, bool[] keys)
    {
        this.switches = switches;
        this.values = values;
        this.touches = touches;
        this.axes = axes;
        this.buttons = buttons;
        this.keys = keys;
    }

    /// <summary>Writes a frame's settled input; allocation-free once the names were seen.</summary>
    internal static void Write(BinaryWriter body, InputFrame frame, RawInput raw)
    {
        body.Write(ReplayFile.FrameRecord);
        // Rounds up to whole bytes, so 10 switches would take 2. The span is cleared because Set
        // only turns bits on.
        Span<byte> bits = stackalloc byte[(ReplayFile.SwitchCount + 7) / 8];
        bits.Clear();
        int at = 0;
        foreach (bool on in raw.Keys) Set(bits, at++, on);
        foreach (bool on in raw.MouseButtons) Set(bits, at++, on);
        foreach (bool on in raw.GamepadButtons) Set(bits, at++, on);
        Set(bits, at++, raw.GamepadConnected);
        Set(bits, at, raw.PointerLocked);
        body.Write(bits);
        Write(body, raw.MousePosition);
        Write(body, raw.MouseDelta);
        body.Write(raw.MouseWheel);
        Write(body, raw.LeftStick);
        Write(body, raw.RightStick);
        body.Write(raw.LeftTrigger);
        body.Write(raw.RightTrigger);
        Write(body, raw.ScreenSize);
        // The count is a single byte, so touches past the first 255 are dropped; the loop stops at
        // the same limit to keep count and entries in step.
        body.Write((byte)Math.Min(raw.Touches.Count, byte.MaxValue));
        for (int i = 0; i < raw.Touches.Count && i < byte.MaxValue; i++)
        {
            var t = raw.Touches[i];
            body.Write(t.Id);
            Write(body, t.Position);
            Write(body, t.Delta);
            body.Write((byte)t.Phase);
        }
        // Axes at zero are left out. The count precedes the entries, so each group is walked twice
        // with the same test for zero.
        foreach (var kind in AxisKinds)
        {
            int axisCount = 0;
            for (int i = 0; i < frame.SlotCount(kind); i++)
                if (frame.SlotAt(kind, i).Value != 0)
                    axisCount++;
            body.Write((ushort)axisCount);
            for (int i = 0; i < frame.SlotCount(kind); i++)
            {
                var (name, value) = frame.SlotAt(kind, i);
                if (value == 0)
                    continue;
                body.Write(name);
                body.Write(value);
            }
        }
        int buttonCount = 0;
        for (int i = 0; i < frame.ButtonSlots; i++)
            if (frame.ButtonAt(i).Down)
                buttonCount++;
        body.Write((ushort)buttonCount);
        // Must select the same slots as the count above, because Read takes exactly that many
        // names.
        for (int i = 0; i < frame.ButtonSlots; i++)
            if (frame.ButtonAt(i) is (var name, true))
                body.Write(name);
        Span<byte> keyBits = stackalloc byte[(ReplayFile.KeyCount + 7) / 8];
        keyBits.Clear();
        for (int k = 0; k < ReplayFile.KeyCount; k++)
            Set(keyBits, k, frame.KeyDown((Key)k));
        body.Write(keyBits);
    }

    /// <summary>
    /// Expects the record's tag byte to be consumed already, as ReplayFile.Read does to choose the
    /// record type.
    /// </summary>
    internal static ReplayFrame Read(BinaryReader body)
    {
        var switches = Bits(body, ReplayFile.SwitchCount);
        var values = new float[FloatCount];
        for (int i = 0; i < FloatCount; i++)
            values[i] = body.ReadSingle();
        var touches = new Touch[body.ReadByte()];
        // Arguments are evaluated left to right, which matches the written order: id, position,
        // delta, phase.
        for (int i = 0; i < touches.Length; i++)
            touches[i] = new Touch(body.ReadInt32(), ReadVector(body), ReadVector(body), (TouchPhase)body.ReadByte());
        var axes = new (string, float)[AxisKinds.Length][];
        for (int kind = 0; kind < axes.Length; kind++)
        {
            axes[kind] = new (string, float)[body.ReadUInt16()];
            for (int i = 0; i < axes[kind].Length; i++)
                axes[kind][i] = (body.ReadString(), body.ReadSingle());
        }
        var buttons = new string[body.ReadUInt16()];
        for (int i = 0; i < buttons.Length; i++)
            buttons[i] = body.ReadString();
        return new ReplayFrame(switches, values, touches, axes, buttons, Bits(body, ReplayFile.KeyCount));
    }

    /// <summary>Puts this frame's device state in place of whatever the devices gave.</summary>
    internal void ApplyDevices(RawInput raw)
    {
        // One running index crosses all the switch groups, so their order must be the one Write
        // used.
        int at = 0;
        for (int i = 0; i < raw.Keys.Length; i++) raw.Keys[i] = switches[at++];
        for (int i = 0; i < raw.MouseButtons.Length; i++) raw.MouseButtons[i] = switches[at++];
        for (int i = 0; i < raw.GamepadButtons.Length; i++) raw.GamepadButtons[i] = switches[at++];
        raw.GamepadConnected = switches[at++];
        raw.PointerLocked = switches[at];
        raw.MousePosition = new Vector2(values[0], values[1]);
        raw.MouseDelta = new Vector2(values[2], values[3]);
        raw.MouseWheel = values[4];
        raw.LeftStick = new Vector2(values[5], values[6]);
        raw.RightStick = new Vector2(values[7], values[8]);
        raw.LeftTrigger = values[9];
        raw.RightTrigger = values[10];
        raw.ScreenSize = new Vector2(values[11], values[12]);
        raw.Touches.Clear();
        raw.Touches.AddRange(touches);
    }

    /// <summary>Puts this frame's settled input in place of whatever the feeds gave.</summary>
    internal void ApplyFrame(InputFrame frame)
    {
        // Write stored only non-zero axes and pressed buttons, so what the feeds set must go
        // before those are applied.
        frame.Clear();
        for (int kind = 0; kind < AxisKinds.Length; kind++)
            foreach (var (name, value) in axes[kind])
                frame.SetSlot(AxisKinds[kind], name, value);
        foreach (var name in buttons)
            frame.PressButton(name);
        for (int k = 0; k < keys.Length; k++)
            if (keys[k])
                frame.PressKey((Key)k);
    }

    static void Set(Span<byte> bits, int index, bool on)
    {
        // Index 10 lands in byte 1 (10 >> 3) at bit 2 (10 & 7), which is the mask 4; Bits unpacks
        // the same way.
        if (on)
            bits[index >> 3] |= (byte)(1 << (index & 7));
    }

    static bool[] Bits(BinaryReader body, int count)
    {
        var bytes = body.ReadBytes((count + 7) / 8);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing; the
        // exception lets ReplayFile.Read report the file as truncated.
        if (bytes.Length != (count + 7) / 8)
            throw new EndOfStreamException();
        var result = new bool[count];
        for (int i = 0; i < count; i++)
            result[i] = (bytes[i >> 3] & (1 << (i & 7))) != 0;
        return result;
    }

    static void Write(BinaryWriter body, Vector2 v)
    {
        body.Write(v.X);
        body.Write(v.Y);
    }

    static Vector2 ReadVector(BinaryReader body) => new(body.ReadSingle(), body.ReadSingle());
}
