using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    static readonly Curve Ramp = new([new CurveKey(1, 10, 10, 10), new CurveKey(2, 20, 10, 10)]);

    public static TheoryData<string, Curve, float, float> Cases => new()
    {
        // A line from (1, 10) to (2, 20), with slopes matching the line, under each wrap.
        { "inside", Ramp, 1.25f, 12.5f },
        { "clamp before", Ramp, 0, 10 },
        { "clamp after", Ramp, 5, 20 },
        { "loop after", With(Ramp, CurveWrap.Loop), 2.25f, 12.5f },
        { "loop before", With(Ramp, CurveWrap.Loop), 0.75f, 17.5f },
        { "ping-pong back", With(Ramp, CurveWrap.PingPong), 2.25f, 17.5f },
        { "ping-pong forth again", With(Ramp, CurveWrap.PingPong), 3.25f, 12.5f },
        { "ping-pong before", With(Ramp, CurveWrap.PingPong), 0.75f, 12.5f },
        // Flat tangents make the smooth S: 3s² − 2s³.
        { "flat ends at a quarter", Curve.EaseInOut(0, 0, 1, 1), 0.25f, 0.15625f },
        { "flat ends halfway", Curve.EaseInOut(0, 0, 1, 1), 0.5f, 0.5f },
        // A steep start: out-slope 2 at the first key, flat at the second.
        { "steep start halfway", new Curve([new CurveKey(0, 0, 0, 2), new CurveKey(1, 1)]), 0.5f, 0.75f },
        // Tangents scale with the span between keys: slope 1 over 2 s is a straight line.
        { "wide span keeps its slope", new Curve([new CurveKey(0, 0, 1, 1), new CurveKey(2, 2, 1, 1)]), 0.5f, 0.5f },
        { "second segment", new Curve([new CurveKey(0, 0), new CurveKey(1, 1), new CurveKey(2, 0)]), 1.5f, 0.5f },
        { "keys given out of order", new Curve([new CurveKey(1, 1), new CurveKey(0, 0)]), 0.5f, 0.5f },
        { "one key holds", new Curve([new CurveKey(3, 7)]), -100, 7 },
        { "no key is 0", new Curve([]), 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesKeysTangentsAndWraps(string name, Curve curve, float time, float expected)
    {
        Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-4f, $"{name}: {curve.Evaluate(time)} at {time}, expected {expected}");
    }

    static Curve With(Curve curve, CurveWrap wrap) => new(curve.Keys, wrap);
}
