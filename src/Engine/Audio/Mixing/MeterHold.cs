namespace Engine.Audio.Mixing;

/// <summary>
/// The master bus's peak and the limiter's deepest gain held from one reading to the next, so an
/// on-screen meter read a few times a second still shows a short peak that came between two readings.
/// </summary>
public sealed class MeterHold
{
    float peak;
    float deepest = 1f;
    bool heard;

    internal void Add(float blockPeak, float blockDeepest)
    {
        if (blockPeak > peak)
            peak = blockPeak;
        if (blockDeepest < deepest)
            deepest = blockDeepest;
        heard = true;
    }

    /// <summary>
    /// The peak (linear) and the limiter's deepest gain (1 = nothing held down) since the last call,
    /// and starts holding afresh; false when nothing was mixed since.
    /// </summary>
    public bool Take(out float heldPeak, out float heldDeepest)
    {
        heldPeak = peak;
        heldDeepest = deepest;
        bool any = heard;
        peak = 0;
        deepest = 1f;
        heard = false;
        return any;
    }
}
