namespace Hushfall.Engine.Input;

/// <summary>Called once a frame with the input every component of the frame will see (after all feeds).</summary>
public interface IInputTap
{
    /// <summary><paramref name="frame"/> and <paramref name="raw"/> may be read, or cleared and written over.</summary>
    void Settled(InputFrame frame, RawInput raw);
}
