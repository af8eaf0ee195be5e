using Engine.Input;

namespace Hushfall.Game.Tests.Support;

/// <summary>Input set by the test itself: axes and held buttons and keys until changed, taps for one frame.</summary>
public sealed class TestInput : IInputFeed
{
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly HashSet<string> held = new(StringComparer.Ordinal);
    readonly HashSet<string> taps = new(StringComparer.Ordinal);
    readonly HashSet<Key> keys = new();
    readonly Dictionary<string, float> sticks = new(StringComparer.Ordinal);

    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Sets an axis as a stick would: the named axis and the engine's own device axis, unsmoothed.</summary>
    public void SetStick(string name, float value) => sticks[name] = value;

    public void Hold(string button) => held.Add(button);

    public void Release(string button) => held.Remove(button);

    /// <summary>Presses a button for the next frame only.</summary>
    public void Tap(string button) => taps.Add(button);

    public void Hold(Key key) => keys.Add(key);

    public void Release(Key key) => keys.Remove(key);

    public void Sample(InputFrame frame, double unscaledTime)
    {
        foreach (var (name, value) in axes)
            frame.AddAxis(name, value);
        foreach (var (name, value) in sticks)
            frame.AddAnalogAxis(name, value);
        foreach (var button in held)
            frame.PressButton(button);
        foreach (var button in taps)
            frame.PressButton(button);
        taps.Clear();
        foreach (var key in keys)
            frame.PressKey(key);
    }
}
