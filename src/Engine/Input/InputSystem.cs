using Engine.Runtime;

namespace Engine.Input;

/// <summary>
/// The virtual input layer: named axes, buttons and keys, settled once at the start of every frame
/// from all feeds, so every component of a frame sees the same input.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    readonly List<IInputFeed> feeds = new();
    readonly InputFrame current = new();
    readonly InputFrame previous = new();
    readonly RawInput rawPrevious = new();
    double lastFrameStart = double.NaN;

    /// <summary>The device state the back end writes before each frame (the engine's own input).</summary>
    public RawInput Raw { get; } = new();

    /// <summary>The device state of the frame before, for pressed and released tests on raw input.</summary>
    public RawInput RawPrevious => rawPrevious;

    public bool RawKeyPressed(Key key) => Raw.Key(key) && !rawPrevious.Key(key);

    public bool RawKeyReleased(Key key) => !Raw.Key(key) && rawPrevious.Key(key);

    public bool MousePressed(MouseButton button) => Raw.Mouse(button) && !rawPrevious.Mouse(button);

    public bool MouseReleased(MouseButton button) => !Raw.Mouse(button) && rawPrevious.Mouse(button);

    /// <summary>Sees each frame's input as it starts: a recorder reads it, a replay writes its own over it.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>The stored setting that, at 1, shows the on-screen touch controls before any touch is seen.</summary>
    public const string TouchControlsSetting = "TouchControls";

    /// <summary>What the player last played with: keys or mouse, the gamepad, or a finger.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>True once a finger has touched the screen in this run.</summary>
    public bool TouchSeen { get; private set; }

    /// <summary>Shows the touch controls whether or not a touch was seen (the stored setting does the same).</summary>
    public bool ShowTouchControlsAlways { get; set; }

    /// <summary>
    /// Whether the on-screen touch controls are drawn and take the mouse: once a touch is seen, or when a
    /// setting asks. Keyboard, mouse and gamepad players see prompts for their own input instead.
    /// </summary>
    public bool TouchControlsShown => TouchSeen || ShowTouchControlsAlways || settingAsks;

    bool settingAsks;

    public void AddFeed(IInputFeed feed) => feeds.Add(feed);

    public void RemoveFeed(IInputFeed feed) => feeds.Remove(feed);

    /// <summary>The first feed of the type, or null.</summary>
    public T? Feed<T>() where T : class, IInputFeed
    {
        foreach (var feed in feeds)
            if (feed is T match)
                return match;
        return null;
    }

    public InputSystem() => DeviceAxes = new DeviceAxes(Naming);

    /// <summary>The names the game gives its move and look axes and how its inputs are printed (its definition fills them in).</summary>
    public InputNaming Naming { get; } = new();

    /// <summary>An axis value; the move axes are kept within -1..1, the look axes are not.</summary>
    public float Axis(string name)
    {
        float value = current.Axis(name);
        return Naming.IsMoveAxis(name) ? Math.Clamp(value, -1f, 1f) : value;
    }

    /// <summary>The smoothing of the device-driven axes (rates a designer or a setting may change).</summary>
    public DeviceAxes DeviceAxes { get; }

    /// <summary>
    /// A named axis as the keyboard-and-mouse controllers read it: keys smoothed over a few frames,
    /// sticks, mouse and scripts as they are, the touch controls left out.
    /// </summary>
    public float DeviceAxis(string name) => DeviceAxes.Value(name, current);

    public bool ButtonHeld(string name) => current.Button(name);

    public bool ButtonPressed(string name) => current.Button(name) && !previous.Button(name);

    public bool ButtonReleased(string name) => !current.Button(name) && previous.Button(name);

    public bool KeyHeld(Key key) => current.KeyDown(key);

    public bool KeyPressed(Key key) => current.KeyDown(key) && !previous.KeyDown(key);

    public bool KeyReleased(Key key) => !current.KeyDown(key) && previous.KeyDown(key);

    // The device that changed this frame is the one being played.
    void NoteDevice()
    {
        var raw = Raw;
        if (raw.Touches.Count > 0)
        {
            TouchSeen = true;
            LastDevice = InputDevice.Touch;
            return;
        }
        bool keys = raw.MouseDelta != System.Numerics.Vector2.Zero;
        for (int k = 1; k < raw.Keys.Length && !keys; k++)
            keys = raw.Keys[k] && !rawPrevious.Keys[k];
        for (int b = 0; b < raw.MouseButtons.Length && !keys; b++)
            keys = raw.MouseButtons[b] && !rawPrevious.MouseButtons[b];
        if (keys)
        {
            LastDevice = InputDevice.KeyboardMouse;
            return;
        }
        if (!raw.GamepadConnected)
            return;
        bool pad = raw.LeftStick.LengthSquared() > 0.09f || raw.RightStick.LengthSquared() > 0.09f || raw.LeftTrigger > 0.5f || raw.RightTrigger > 0.5f;
        for (int b = 0; b < raw.GamepadButtons.Length && !pad; b++)
            pad = raw.GamepadButtons[b] && !rawPrevious.GamepadButtons[b];
        if (pad)
            LastDevice = InputDevice.Gamepad;
    }

    // The back end writes the next frame's device state between frames, so this frame's is kept here.
    protected internal override void OnFrameEnd()
    {
        Raw.CopyTo(rawPrevious);
        Raw.EndFrame();
    }

    protected internal override void OnFrameStart()
    {
        Tap?.BeforeFeeds(Raw);
        NoteDevice();
        settingAsks = World.HasSettings && World.Settings.GetInt(TouchControlsSetting) == 1;
        previous.CopyFrom(current);
        current.Clear();
        double now = World.Clock.UnscaledTime;
        foreach (var feed in feeds)
            feed.Sample(current, now);
        Tap?.Settled(current);
        // Keys ease in real time, so a paused game's menus see the same axes as play.
        float delta = double.IsNaN(lastFrameStart) ? 0f : (float)Math.Clamp(now - lastFrameStart, 0, 0.25);
        lastFrameStart = now;
        DeviceAxes.Advance(current, delta);
    }
}
