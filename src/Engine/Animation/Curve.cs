/*
 * Sorts its keys by time once, at construction, so that evaluation can walk them in order.
 * Evaluate brings a time outside the keys back into their range by the wrap mode, then blends the
 * two neighbouring keys with a cubic Hermite formula. The static factories differ only in the
 * tangents they give two keys.
 */
namespace Engine.Animation;

/// <summary>A curve of keys with Hermite tangents, evaluated at any time.</summary>
public sealed class Curve
{
    readonly CurveKey[] keys;

    public Curve(IEnumerable<CurveKey> keys, CurveWrap wrap = CurveWrap.Clamp)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        Wrap = wrap;
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public CurveWrap Wrap { get; }

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float Duration => keys.Length == 0 ? 0 : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times would divide by zero, so the slope is then 0.
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new[] { new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope) });
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new[] { new CurveKey(t0, v0), new CurveKey(t1, v1) });

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
            return 0;
        if (keys.Length == 1)
            return keys[0].Value;
        float start = keys[0].Time, end = keys[^1].Time, span = end - start;
        // Keys that all share one time leave no span to wrap over; the checks below then pick the
        // first or last value.
        if (span > 0 && (time < start || time > end))
            time = Wrap switch
            {
                CurveWrap.Loop => start + Repeat(time - start, span),
                CurveWrap.PingPong => start + PingPong(time - start, span),
                _ => Math.Clamp(time, start, end),
            };
        if (time <= start)
            return keys[0].Value;
        if (time >= end)
            return keys[^1].Value;
        // Stops in range because time is below the last key's; keys[i - 1].Time < time <=
        // keys[i].Time, so dt is above 0 even with duplicate times.
        int i = 1;
        while (keys[i].Time < time)
            i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // Tangents are slopes per unit of time, while s runs from 0 to 1, hence the factor dt.
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * b.InTangent;
    }

    /// <summary>
    /// Floor keeps negative times in range: Repeat(-0.5, 2) is 1.5.
    /// </summary>
    static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;

    static float PingPong(float t, float length)
    {
        // One cycle runs there and back: with length 2, t = 3 gives r = 3 and returns 1.
        float r = Repeat(t, length * 2);
        return length - MathF.Abs(r - length);
    }
}
