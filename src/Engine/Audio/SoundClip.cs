namespace Engine.Audio;

/// <summary>
/// A sound as plain samples (interleaved floats from -1 to 1), named so that scene files and code can
/// ask for it. A clip may be made when it is first heard: its samples, rate and length are made (or
/// read back) the first time anything asks for them, so a run that plays nothing makes nothing. A clip
/// whose length is known ahead (kept from an earlier start) tells its length without being made, so a
/// run that hears nothing never makes the clips it plays.
/// </summary>
public sealed class SoundClip
{
    private readonly object gate = new();
    private readonly Action? makeAhead;
    private Func<ClipSamples>? make;
    private volatile bool ready;
    private readonly ClipLength? knownLength;
    private ClipLength length;
    private float[] samples = [];

    /// <summary>A clip of these samples.</summary>
    public SoundClip(string name, int sampleRate, float[] samples, int channels = 1)
    {
        Name = name;
        Replace(sampleRate, samples, channels);
    }

    /// <summary>
    /// A clip made by <paramref name="make"/> the first time its samples are asked for, on that thread;
    /// <paramref name="makeAhead"/>, when given, does the costly part of it on any thread beforehand.
    /// <paramref name="knownLength"/>, when given, is what the clip's length and rate read until it is made.
    /// </summary>
    public SoundClip(string name, Func<ClipSamples> make, Action? makeAhead = null, ClipLength? knownLength = null)
    {
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        this.make = make;
        this.makeAhead = makeAhead;
        this.knownLength = knownLength is { IsPlausible: true } ? knownLength : null;
    }

    public string Name { get; }

    public int SampleRate => Length.SampleRate;

    public int Channels => Length.Channels;

    public float[] Samples => Ready().samples;

    /// <summary>True once the samples are made (always for a clip given its samples).</summary>
    public bool IsMade => ready;

    /// <summary>
    /// Rate, channels and frames: the made samples', or the length known ahead while the clip is not
    /// made (which does not make it); otherwise asking makes the clip.
    /// </summary>
    public ClipLength Length => ready ? length : knownLength ?? Ready().length;

    /// <summary>Sample frames (one sample per channel).</summary>
    public int FrameCount => Length.Frames;

    /// <summary>Length in seconds at normal pitch.</summary>
    public double Duration => Length.Duration;

    /// <summary>Grows with each replacement, so a back end knows to upload the clip again.</summary>
    public int Version { get; private set; }

    /// <summary>Makes the samples now if they are not made yet.</summary>
    public void Prepare() => Ready();

    /// <summary>
    /// Does the costly part of making the clip (synthesis, reading its file) on the calling thread, so
    /// that the first time it is heard costs next to nothing; safe from any thread. The clip itself is
    /// made, and its problems reported, when it is first asked for its samples.
    /// </summary>
    public void MakeAhead()
    {
        if (!ready)
            makeAhead?.Invoke();
    }

    /// <summary>Puts other samples in place of these (a sound file overriding a synthesized clip).</summary>
    public void Replace(int sampleRate, float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (samples.Length % channels != 0)
            throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        lock (gate)
        {
            this.samples = samples;
            length = new ClipLength(sampleRate, channels, samples.Length / channels);
            make = null;
            Version++;
            ready = true;
        }
    }

    public override string ToString() => ready ? $"{Name} ({Duration:0.00} s)" : $"{Name} (not made yet)";

    private SoundClip Ready()
    {
        if (ready)
            return this;
        lock (gate)
        {
            if (!ready && make is { } maker)
            {
                try
                {
                    ClipSamples made = maker();
                    Replace(made.SampleRate, made.Samples, made.Channels);
                }
                catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
                {
                    // A maker that fails leaves silence rather than a clip that throws wherever it is touched.
                    Replace(ClipSamples.Silence.SampleRate, ClipSamples.Silence.Samples, 1);
                }
            }
        }
        return this;
    }
}
