/*
 * Checks how command lines become launch options, or an error message and no options. Test lines
 * are split into words and passed to CommandLine.Parse; good lines are compared through Summary,
 * which flattens the options into one string, and bad lines by the start of their message. A
 * separate test covers the seed, whose final value depends on the mode and on whether one was
 * given.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class CommandLineTests
{
    /// <summary>
    /// Splits on spaces only, with no quoting, so no argument in these cases can contain a space.
    /// An empty line gives no words at all, which stands for a start without arguments.
    /// </summary>
    static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The options that differ from a plain start, in a fixed order.</summary>
    static string Summary(LaunchOptions o)
    {
        // A fresh LaunchOptions supplies the defaults to compare with. An option given with its
        // default value therefore leaves no trace in the summary.
        var plain = new LaunchOptions();
        // The mode comes first even when it is the default, so an empty command line still gives
        // "Play".
        var parts = new List<string> { o.Mode.ToString() };
        if (o.Scene != plain.Scene) parts.Add($"scene={o.Scene}");
        if (o.Seconds != plain.Seconds) parts.Add($"seconds={o.Seconds}");
        if (o.InputFile != null) parts.Add($"input={o.InputFile}");
        if (o.ReportFile != null) parts.Add($"report={o.ReportFile}");
        if (o.Dumps.Count > 0) parts.Add($"dumps={string.Join(",", o.Dumps)}");
        if (o.DataDir != null) parts.Add($"data={o.DataDir}");
        if (o.Seed != plain.Seed) parts.Add($"seed={o.Seed}");
        if (o.ContentDir != null) parts.Add($"content={o.ContentDir}");
        // The delay is shown only together with a screenshot file; a line with --after alone would
        // look like a plain start here.
        if (o.ScreenshotFile != null) parts.Add($"screenshot={o.ScreenshotFile}@{o.ScreenshotAfter}");
        if (o.Fullscreen) parts.Add("fullscreen");
        if (o.Development) parts.Add("dev");
        if (o.Adverts != null) parts.Add($"adverts={o.Adverts}");
        if (o.RecordFile != null) parts.Add($"record={o.RecordFile}");
        if (o.ReplayFile != null) parts.Add($"replay={o.ReplayFile}");
        if (o.AudioRecordFile != null) parts.Add($"sound={o.AudioRecordFile}");
        // PlayCheck and PlayScene are separate: "validate --play" sets the check without a scene
        // and gives "play", while "validate --play 5" gives "play=5". The scene is kept as text,
        // so a name such as ChaseRun1 works as well as an index.
        if (o.PlayCheck) parts.Add(o.PlayScene is null ? "play" : $"play={o.PlayScene}");
        // The order is that of the lines above, not of the command line, so expected strings must
        // follow it. A new launch option needs a line here, or the good-line cases cannot notice
        // it being set wrongly.
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Only play runs without --seed take the drawn number. An explicit 0 must win over the draw,
    /// so "not given" has to be told apart from a seed of 0. Headless and validate runs without a
    /// seed stay at 0, which keeps them repeatable.
    /// </summary>
    [Theory]
    [InlineData("", 12345)]
    [InlineData("play --seed 0", 0)]
    [InlineData("play --seed -7", -7)]
    [InlineData("--headless --scene 0 --seconds 1", 0)]
    [InlineData("--headless --scene 0 --seconds 1 --seed 9", 9)]
    [InlineData("validate", 0)]
    public void PlayDrawsAFreshSeedUnlessOneIsGivenAndOtherModesKeepTheirs(string line, int seed)
    {
        var (options, _) = CommandLine.Parse(Words(line));
        // The fixed function stands in for a random source, so 12345 shows up exactly when a seed
        // was drawn.
        Assert.Equal(seed, options!.WithPlaySeed(() => 12345).Seed);
    }

    /// <summary>
    /// The cases cover each mode, options in different orders, and pairs that are allowed together.
    /// The mode word may be left out, and "--scene 2 --help" switches to Help while keeping the
    /// scene. "Clock:12:Gadget.speed" shows that an object path may itself contain a colon. A
    /// headless replay needs neither --scene nor --seconds, but still accepts --report and
    /// --data-dir.
    /// </summary>
    [Theory]
    [InlineData("", "Play")]
    [InlineData("play --scene 3 --fullscreen --seed -7 --dev", "Play scene=3 seed=-7 fullscreen dev")]
    [InlineData("--screenshot shot.png --after 4.5 --data-dir /tmp/d", "Play data=/tmp/d screenshot=shot.png@4.5")]
    [InlineData("--headless --scene 2 --seconds 5", "Headless scene=2 seconds=5")]
    [InlineData("--seconds 0.5 --scene 0 --headless --input in.json --report out.json --seed 42 --content ./content",
        "Headless seconds=0.5 input=in.json report=out.json seed=42 content=./content")]
    [InlineData("--headless --scene 1 --seconds 10 --dump Player:StaminaPlayer.stamina --dump House/Hall:TheDoor.open",
        "Headless scene=1 seconds=10 dumps=Player:StaminaPlayer.stamina,House/Hall:TheDoor.open")]
    [InlineData("--headless --scene 1 --seconds 1 --dump Clock:12:Gadget.speed", "Headless scene=1 seconds=1 dumps=Clock:12:Gadget.speed")]
    [InlineData("validate", "Validate")]
    [InlineData("validate --content /srv/content", "Validate content=/srv/content")]
    [InlineData("validate --play", "Validate play")]
    [InlineData("validate --play 5 --content /srv/content", "Validate content=/srv/content play=5")]
    [InlineData("validate --play ChaseRun1", "Validate play=ChaseRun1")]
    [InlineData("--scene 2 --help", "Help scene=2")]
    [InlineData("--adverts offline --scene 4", "Play scene=4 adverts=offline")]
    [InlineData("--headless --scene 4 --seconds 3 --adverts fill=0.5,delay=2,early-close", "Headless scene=4 seconds=3 adverts=fill=0.5,delay=2,early-close")]
    [InlineData("--scene 2 --record run.replay", "Play scene=2 record=run.replay")]
    [InlineData("--headless --scene 2 --seconds 5 --record run.replay", "Headless scene=2 seconds=5 record=run.replay")]
    [InlineData("--replay run.replay", "Play replay=run.replay")]
    [InlineData("--headless --scene 2 --seconds 60 --record-audio house.wav", "Headless scene=2 seconds=60 sound=house.wav")]
    [InlineData("--headless --replay run.replay --record-audio run.wav", "Headless replay=run.replay sound=run.wav")]
    [InlineData("--replay run.replay --screenshot s.png --after 3", "Play screenshot=s.png@3 replay=run.replay")]
    [InlineData("--headless --replay run.replay --report r.json --data-dir /tmp/d", "Headless report=r.json data=/tmp/d replay=run.replay")]
    public void GoodLinesGiveTheirOptions(string line, string summary)
    {
        var (options, error) = CommandLine.Parse(Words(line));
        // Checked before the options, so a refused line fails showing its message and not a null
        // reference.
        Assert.Null(error);
        Assert.Equal(summary, Summary(options!));
    }

    /// <summary>
    /// The cases fall into three groups: a missing or malformed value, an unknown word, and options
    /// that do not go together. NaN and 1e40, which is beyond the range of a float, are refused
    /// like zero and negatives. In "--data-dir --dev" the next option is not swallowed as the path.
    /// A mode word counts only in first place, so "--scene 1 play" and a second "validate" are
    /// unknown arguments.
    /// </summary>
    [Theory]
    [InlineData("--headless --scene 0", "--headless needs --scene N and --seconds S")]
    [InlineData("--headless --seconds 5", "--headless needs --scene N and --seconds S")]
    [InlineData("--scene", "--scene needs a build index")]
    [InlineData("--scene -1", "--scene needs a build index")]
    [InlineData("--scene two", "--scene needs a build index")]
    [InlineData("--headless --scene 0 --seconds 0", "--seconds needs a number of seconds above 0")]
    [InlineData("--headless --scene 0 --seconds -2", "--seconds needs a number of seconds above 0")]
    [InlineData("--headless --scene 0 --seconds NaN", "--seconds needs a number of seconds above 0")]
    [InlineData("--headless --scene 0 --seconds 1e40", "--seconds needs a number of seconds above 0")]
    [InlineData("--headless --scene 0 --seconds", "--seconds needs a number of seconds above 0")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--after 0", "--after needs a number of seconds above 0")]
    [InlineData("--seconds 5", "--seconds, --input, --report and --dump belong to --headless runs")]
    [InlineData("--report r.json", "--seconds, --input, --report and --dump belong to --headless runs")]
    [InlineData("validate --input in.json", "--seconds, --input, --report and --dump belong to --headless runs")]
    [InlineData("--headless --scene 0 --seconds 1 --dump Player:Stamina", "--dump needs OBJECT_PATH:Component.field")]
    [InlineData("--headless --scene 0 --seconds 1 --dump :Gadget.speed", "--dump needs OBJECT_PATH:Component.field")]
    [InlineData("--headless --scene 0 --seconds 1 --dump Player:.speed", "--dump needs OBJECT_PATH:Component.field")]
    [InlineData("--headless --scene 0 --seconds 1 --dump", "--dump needs OBJECT_PATH:Component.field")]
    [InlineData("--data-dir", "--data-dir needs a path")]
    [InlineData("--data-dir --dev", "--data-dir needs a path")]
    [InlineData("--headless --scene 0 --seconds 1 --screenshot s.png", "--screenshot needs a window")]
    [InlineData("--frobnicate", "unknown argument '--frobnicate'")]
    [InlineData("--adverts", "--adverts needs a list of advert settings")]
    [InlineData("--adverts fill=2", "--adverts: 'fill=2' is not an advert setting")]
    [InlineData("--adverts delay=soon", "--adverts: 'delay=soon' is not an advert setting")]
    [InlineData("--adverts loud", "--adverts: 'loud' is not an advert setting")]
    [InlineData("--scene 1 play", "unknown argument 'play'")]
    [InlineData("validate validate", "unknown argument 'validate'")]
    [InlineData("--replay", "--replay needs a path")]
    [InlineData("--record", "--record needs a path")]
    [InlineData("--headless --scene 2 --seconds 1 --record-audio", "--record-audio needs a path")]
    [InlineData("--scene 2 --record-audio house.wav", "--record-audio belongs to --headless runs")]
    [InlineData("validate --record-audio house.wav", "--record-audio belongs to --headless runs")]
    [InlineData("--headless --replay run.replay --scene 2", "--replay takes the scene, the seconds, the seed and the input from the replay file")]
    [InlineData("--replay run.replay --seed 3", "--replay takes the scene, the seconds, the seed and the input from the replay file")]
    [InlineData("--replay run.replay --record again.replay", "--replay takes the scene, the seconds, the seed and the input from the replay file")]
    [InlineData("--replay run.replay --report r.json", "--report and --dump belong to --headless runs")]
    [InlineData("--headless --replay run.replay --screenshot s.png", "--screenshot needs a window")]
    [InlineData("validate --replay run.replay", "--replay plays a run; it cannot be used with validate")]
    [InlineData("validate --record run.replay", "--record belongs to a run")]
    [InlineData("--play", "--play goes with validate")]
    [InlineData("--headless --scene 2 --seconds 1 --play", "--play goes with validate")]
    public void BadLinesGiveAnError(string line, string error)
    {
        var (options, message) = CommandLine.Parse(Words(line));
        // A failed parse gives no options at all, so a caller cannot start with half-read ones.
        Assert.Null(options);
        // Only the beginning is compared, so a message may go on with further detail after the
        // expected text.
        Assert.StartsWith(error, message);
    }
}
