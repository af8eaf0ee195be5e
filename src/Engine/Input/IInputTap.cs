namespace Engine.Input;

/// <summary>Sees (a recorder) or replaces (a replay) the input of every frame as it starts.</summary>
public interface IInputTap
{
    /// <summary>The frame's device state, before anything reads it: may be written over.</summary>
    void BeforeFeeds(RawInput raw);

    /// <summary>The input every component of the frame will see, after all feeds: may be cleared and written over.</summary>
    void Settled(InputFrame frame);
}
