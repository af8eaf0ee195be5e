namespace Engine.Hosting;

/// <summary>The parsed command line.</summary>
public sealed record LaunchOptions
{
    public LaunchMode Mode { get; init; } = LaunchMode.Play;
    public int Scene { get; init; }
    public float Seconds { get; init; }
    public string? InputFile { get; init; }
    public string? ReportFile { get; init; }
    public IReadOnlyList<DumpRequest> Dumps { get; init; } = Array.Empty<DumpRequest>();
    public string? DataDir { get; init; }
    public int Seed { get; init; }
    /// <summary>True when --seed gave the seed; otherwise play mode draws a fresh one (see <see cref="WithPlaySeed"/>).</summary>
    public bool SeedGiven { get; init; }
    public string? ContentDir { get; init; }
    public string? ScreenshotFile { get; init; }
    public float ScreenshotAfter { get; init; } = 2f;
    public bool Fullscreen { get; init; }
    public bool Development { get; init; }
    /// <summary>The advert service's behaviour for testers, as "offline" or "fill=0.5,delay=2"; null for the usual.</summary>
    public string? Adverts { get; init; }
    /// <summary>Where to write a replay of this run (--record), or null.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Where a headless run writes the mix of its sound as a wave file (--record-audio), or null.</summary>
    public string? AudioRecordFile { get; init; }
    /// <summary>A replay to play back and check (--replay), or null.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>validate --play: walk the levels on their navigation meshes instead of reading the files only.</summary>
    public bool PlayCheck { get; init; }
    /// <summary>The one level validate --play walks (a build index or a scene name), or null for every one.</summary>
    public string? PlayScene { get; init; }

    /// <summary>Reads the compressed files of the content's sounds folder; the game's own program brings one, for its headless runs as for its window.</summary>
    public Audio.ISoundDecoder? SoundDecoder { get; init; }

    /// <summary>
    /// Play mode draws different random numbers every run unless --seed fixes them: the options with a
    /// fresh seed from <paramref name="fresh"/> then. Headless runs and validation keep theirs (0 unless
    /// given), so a scripted run repeats.
    /// </summary>
    public LaunchOptions WithPlaySeed(Func<int> fresh) =>
        Mode == LaunchMode.Play && !SeedGiven ? this with { Seed = fresh(), SeedGiven = true } : this;
}
