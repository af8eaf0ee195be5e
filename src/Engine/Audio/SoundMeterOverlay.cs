using Engine.Audio.Mixing;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Audio;

/// <summary>
/// Development runs show the mix at the bottom left of the window: the master bus's peak in dBFS, the
/// short-term loudness in LUFS and how far the limiter is holding the mix down, read four times a second
/// (the peak and the limiter held between readings, so a short bang is not missed). The text is made again
/// only when a figure, rounded to a tenth, changes. Ordinary runs show nothing.
/// </summary>
public sealed class SoundMeterOverlay
{
    /// <summary>Seconds between two readings.</summary>
    public const double ReadingSeconds = 0.25;

    /// <summary>Figures below this read as silence ("-inf").</summary>
    const double Floor = -99.9;

    static readonly Color4 Back = new(0, 0, 0, 0.55f);
    static readonly Color4 Ink = new(0.92f, 0.9f, 0.86f);
    static readonly Color4 Holding = new(1f, 0.62f, 0.4f);

    readonly char[] buffer = new char[96];
    double nextReading = double.NegativeInfinity;
    int peakTenths = int.MaxValue, loudnessTenths = int.MaxValue, limiterTenths = int.MaxValue;

    /// <summary>The line shown now; empty until the first reading.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The limiter's gain reduction at the last reading, in decibels (0 or below).</summary>
    public double LimiterDecibels => limiterTenths == int.MaxValue ? 0 : limiterTenths / 10.0;

    /// <summary>Adds the meter to the frame's interface (nothing outside development runs or without sound).</summary>
    public void AddTo(UiDrawList list, GameWorld world, float width, float height)
    {
        if (!world.IsDevelopment || world.System<AudioSystem>() is not { } audio)
            return;
        double now = world.Clock.UnscaledTime;
        if (now >= nextReading)
        {
            nextReading = now + ReadingSeconds;
            Read(audio.Mixer);
        }
        if (Text.Length == 0)
            return;
        float s = height / 720f;
        var rect = new PixelRect(12 * s, height - 36 * s, 372 * s, 24 * s);
        list.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, rect, Back, Radius: 4 * s));
        var inner = new PixelRect(rect.X + 8 * s, rect.Y, rect.Width - 16 * s, rect.Height);
        list.Add(new UiDrawCommand(UiDrawKind.Text, inner, limiterTenths < 0 ? Holding : Ink, Content: Text, FontSize: 15 * s, Alignment: TextAlignment.Left));
    }

    void Read(AudioMixer mixer)
    {
        bool heard = mixer.Hold.Take(out float peak, out float deepest);
        if (!heard && Text.Length > 0)
            return;
        int p = Tenths(LoudnessMeter.Decibels(peak));
        int l = Tenths(mixer.Meter.ShortTerm);
        int g = Tenths(LoudnessMeter.Decibels(deepest));
        // A limiter that did nothing reads 0.0, not -0.0.
        if (g > 0 || g == int.MinValue)
            g = 0;
        if (p == peakTenths && l == loudnessTenths && g == limiterTenths)
            return;
        peakTenths = p;
        loudnessTenths = l;
        limiterTenths = g;
        int n = 0;
        Append("peak ", ref n);
        AppendTenths(p, ref n);
        Append(" dBFS   ", ref n);
        AppendTenths(l, ref n);
        Append(" LUFS short-term   limiter ", ref n);
        AppendTenths(g, ref n);
        Append(" dB", ref n);
        Text = new string(buffer, 0, n);
    }

    static int Tenths(double decibels) =>
        double.IsNaN(decibels) || decibels < Floor ? int.MinValue : (int)Math.Round(decibels * 10, MidpointRounding.AwayFromZero);

    void Append(string text, ref int n)
    {
        text.CopyTo(0, buffer, n, text.Length);
        n += text.Length;
    }

    void AppendTenths(int tenths, ref int n)
    {
        if (tenths == int.MinValue)
        {
            Append("-inf", ref n);
            return;
        }
        double value = tenths / 10.0;
        value.TryFormat(buffer.AsSpan(n), out int written, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        n += written;
    }
}
