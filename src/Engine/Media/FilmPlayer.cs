using Engine.Runtime;

namespace Engine.Media;

/// <summary>
/// A moving picture on its object (a television's flicker, a projector's loop): it keeps a playing
/// position that the renderer shows, and pauses and resumes with the game like a sound does.
/// </summary>
public sealed class FilmPlayer : Component
{
    /// <summary>Seconds of the film; the position wraps or stops there.</summary>
    public float length = 10f;

    public bool loop = true;

    public bool playWhenSwitchedOn = true;

    bool playing;
    float position;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the film.</summary>
    public float Position => position;

    /// <summary>Starts from the beginning, or continues where a pause left it.</summary>
    public void Play() => playing = true;

    public void Pause() => playing = false;

    public void Stop()
    {
        playing = false;
        position = 0;
    }

    protected internal override void OnSwitchedOn()
    {
        if (playWhenSwitchedOn)
            Play();
    }

    protected internal override void OnFrame()
    {
        if (!playing)
            return;
        position += Time.Delta;
        if (position < length)
            return;
        if (loop && length > 0)
            position %= length;
        else
            Stop();
    }
}
