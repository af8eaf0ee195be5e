using Hushfall.Engine.Runtime;

namespace Hushfall.Engine.Input;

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

    /// <summary>An axis value; the move axes are kept within -1..1, the look axes are not.</summary>
    public float Axis(string name)
    {
        float value = current.Axis(name);
        return name is InputNames.Horizontal or InputNames.Vertical ? Math.Clamp(value, -1f, 1f) : value;
    }

    /// <summary>The smoothing of the engine's own axes (rates a designer or a setting may change).</summary>
    public DeviceAxes DeviceAxes { get; } = new();

    /// <summary>
    /// One of the engine's own named axes, as the keyboard-and-mouse controllers read it: keys smoothed
    /// over a few frames, sticks, mouse and scripts as they are, the touch controls left out.
    /// </summary>
    public float DeviceAxis(string name) => DeviceAxes.Value(name, current);

    public bool ButtonHeld(string name) => current.Button(name);

    public bool ButtonPressed(string name) => current.Button(name) && !previous.Button(name);

    public bool ButtonReleased(string name) => !current.Button(name) && previous.Button(name);

    public bool KeyHeld(Key key) => current.KeyDown(key);

    public bool KeyPressed(Key key) => current.KeyDown(key) && !previous.KeyDown(key);

    public bool KeyReleased(Key key) => !current.KeyDown(key) && previous.KeyDown(key);

    // The back end writes the next frame's device state between frames, so this frame's is kept here.
    protected internal override void OnFrameEnd()
    {
        Raw.CopyTo(rawPrevious);
        Raw.EndFrame();
    }

    protected internal override void OnFrameStart()
    {
        Tap?.BeforeFeeds(Raw);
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
