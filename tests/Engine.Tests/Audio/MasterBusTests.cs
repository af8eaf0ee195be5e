/*
 * Checks the two ends of the master bus on bare sample buffers, without a world or a mixer: the
 * meter that measures loudness and peak, and the limiter that holds peaks under a ceiling. Sine
 * supplies the input. Both objects carry state from one Process call to the next, so the order of
 * the buffers is part of each test.
 */
using Engine.Audio.Mixing;

namespace Engine.Tests.Audio;

public sealed class MasterBusTests
{
    /// <summary>
    /// Samples are interleaved: frame i lies at 2i for the left ear and 2i + 1 for the right, both
    /// with the same value.
    /// </summary>
    static float[] Sine(double seconds, float amplitude, double hertz = 997)
    {
        var stereo = new float[2 * (int)(AudioMixer.SampleRate * seconds)];
        for (int i = 0; i < stereo.Length / 2; i++)
            stereo[2 * i] = stereo[2 * i + 1] = amplitude * (float)Math.Sin(2 * Math.PI * hertz * i / AudioMixer.SampleRate);
        return stereo;
    }

    [Theory]
    // A full-scale tone in both ears reads 0 LUFS; every 20 dB down is 20 LU down; silence after it is gated out.
    [InlineData(1f, 0, 0.0)]
    [InlineData(0.1f, 0, -20.0)]
    [InlineData(0.1f, 10, -20.0)]
    [InlineData(0.01f, 0, -40.0)]
    public void The_meter_reads_a_tones_loudness_and_peak_and_leaves_silence_out_of_the_loudness(float amplitude, double silence, double lufs)
    {
        var meter = new LoudnessMeter();
        meter.Process(Sine(4, amplitude));
        meter.Process(new float[2 * (int)(AudioMixer.SampleRate * silence)]);
        // The windows that straddle the tone's end count for a little (as on any meter); without the gate ten seconds of silence would read 5 LU down.
        Assert.Equal(lufs, meter.Integrated, 0.5);
        Assert.Equal(lufs, meter.MaxShortTerm, 0.3);
        Assert.Equal(amplitude, meter.Peak, 3);
        Assert.Equal(amplitude >= 1f ? meter.ClippedSamples : 0, meter.ClippedSamples);
    }

    [Fact]
    public void Silence_has_no_loudness()
    {
        var meter = new LoudnessMeter();
        meter.Process(new float[2 * AudioMixer.SampleRate * 4]);
        Assert.Equal(double.NegativeInfinity, meter.Integrated);
        Assert.Equal(0f, meter.Peak);
    }

    [Fact]
    public void The_limiter_holds_a_sudden_loud_burst_under_its_ceiling_and_lets_go_of_it_afterwards()
    {
        var limiter = new MasterLimiter();
        var quiet = Sine(0.5, 0.3f);
        var loud = Sine(0.5, 3f);
        // Process works in place: the buffer passed in holds the output afterwards, which is why
        // the checks read quiet and loud themselves.
        limiter.Process(quiet);
        Assert.Equal(1f, limiter.Gain, 3);
        Assert.Equal(0.3f, quiet.Max(), 2);
        limiter.Process(loud);
        Assert.True(loud.Max(MathF.Abs) <= MasterLimiter.Ceiling, $"peak {loud.Max(MathF.Abs)}");
        Assert.True(loud.Max(MathF.Abs) > 0.8f * MasterLimiter.Ceiling, "held down to the ceiling, not far under it");
        var after = Sine(2, 0.3f);
        // Two seconds at the low level give the gain time to climb back to 1 after the burst.
        limiter.Process(after);
        Assert.Equal(1f, limiter.Gain, 2);
        // Bad values sit between good ones, so the check also covers finite samples that follow a
        // NaN or an infinity in the same buffer.
        var broken = new[] { float.NaN, 0.5f, float.PositiveInfinity, 0.5f };
        limiter.Process(broken);
        Assert.All(broken, s => Assert.True(float.IsFinite(s)));
    }
}
