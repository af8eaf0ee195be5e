using Hushfall.Engine.Input;

namespace Hushfall.Game.Tests.Support;

/// <summary>An input feed a test drives by hand: the buttons and keys it holds are down every frame until released.</summary>
public sealed class HeldInput : IInputFeed
{
    readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    readonly HashSet<Key> keys = new();

    public void Hold(string button) => buttons.Add(button);

    public void Release(string button) => buttons.Remove(button);

    public void Hold(Key key) => keys.Add(key);

    public void Release(Key key) => keys.Remove(key);

    public void Sample(InputFrame frame, double unscaledTime)
    {
        foreach (var b in buttons)
            frame.PressButton(b);
        foreach (var k in keys)
            frame.PressKey(k);
    }
}
