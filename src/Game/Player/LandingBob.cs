using Engine.Timing;

namespace Hushfall.Game.Player;

/// <summary>The dip of the camera on landing: an offset that goes down to an amount and back up, each way over one duration.</summary>
public sealed class LandingBob
{
    public float duration;
    public float amount;

    /// <summary>How far the camera is dipped now.</summary>
    public float Offset { get; private set; }

    /// <summary>One dip, as a timed sequence; stopped midway, the offset stays where it was.</summary>
    public IEnumerator<Wait> Cycle(GameClock clock)
    {
        float t = 0;
        while (t < duration)
        {
            Offset = amount * (t / duration);
            t += clock.Delta;
            yield return Wait.Frame;
        }
        t = 0;
        while (t < duration)
        {
            Offset = amount * (1f - t / duration);
            t += clock.Delta;
            yield return Wait.Frame;
        }
        Offset = 0;
    }
}
