/*
 * Turns the words of a command line into one LaunchOptions record or an error message, returning
 * null for the other. Parse works in two stages: a loop reads the words left to right, copying the
 * record with each new value, then checks on the finished set refuse options that don't go
 * together, since these can come in any order. The first mistake met ends the work. A replay has
 * its own checks and returns before those of other runs. Paths are kept as text, without testing
 * that a file exists. Usage fills the game's command and data-folder variable into the usage text.
 */
using System.Globalization;

namespace Engine.Hosting;

/// <summary>Reads the game's command line; a mistake gives a message for the usage text and exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// Differs from the 1 that ContentValidator returns for mistakes in content, so a script can
    /// tell a mistyped command from faulty content.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>The usage text, with the game's command (its name in small letters) and its data-folder variable.</summary>
    public static string Usage(string gameName) => UsageText
        .Replace("GAME_DATA_DIR", Storage.DataFolders.OverrideVariable(gameName), StringComparison.Ordinal)
        .Replace("GAME ", gameName.ToLowerInvariant().Replace(' ', '-') + " ", StringComparison.Ordinal);

    /// <summary>
    /// Usage replaces the word GAME only where a space follows it, and GAME_DATA_DIR as a whole, so
    /// keep both spellings exact when editing.
    /// </summary>
    const string UsageText = """
        Usage:
          GAME [play] [--scene N] [--fullscreen] [--data-dir DIR] [--seed N]
                   [--screenshot FILE [--after S]] [--record FILE]
          GAME --headless --scene N --seconds S [--input FILE] [--report FILE]
                   [--dump OBJECT_PATH:Component.field ...] [--data-dir DIR] [--seed N]
                   [--record FILE] [--record-audio FILE]
          GAME [--headless] --replay FILE [--report FILE] [--screenshot FILE [--after S]]
          GAME validate [--play [SCENE]]
        Options:
          --scene N        build index to start at (0 is the main menu)
          --seconds S      game seconds a headless run lasts
          --input FILE     scripted input for a headless run (see docs/input-scripts.md)
          --report FILE    JSON report of a headless run (see docs/run-reports.md)
          --dump FIELD     a field to write into the report, e.g. Lamp:Light.intensity
          --data-dir DIR   keep settings and logs in DIR (also GAME_DATA_DIR)
          --seed N         seed of the random numbers (play mode draws a fresh one
                           unless given, and logs it; headless runs use 0)
          --record FILE    write a replay of the run: seed, scene, every frame's input and
                           a state hash each second (see docs/replays.md)
          --record-audio FILE  with --headless: mix the run's sound into a wave file (16-bit
                           stereo, 44.1 kHz) and print its peak and loudness
          --replay FILE    play a replay back; exit 0 when every second matches, 1 at the
                           first second that differs, 2 for a file that cannot be read
          --play [SCENE]   with validate: walk every level (or the one at build index or
                           name SCENE) on its navigation mesh from the player's start and
                           report unreachable objectives (see docs/level-checker.md)
          --content DIR    the content folder (default: found beside the program)
          --dev            development mode (debug drawing)
          --adverts LIST   how the local advert service behaves, for testing: offline, fill=R,
                           delay=S, load-fail=R, display-fail=R, early-close[=S],
                           consent-error[=MESSAGE], seed=N, interstitial=S, rewarded=S
        """;

    /// <summary>The options, or an error message.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each option below replaces this record with a changed copy, so when one is repeated the
        // last value stands.
        var options = new LaunchOptions();
        // Gathered outside the record because --dump may be repeated and adds up; the list joins
        // the options at the successful returns.
        var dumps = new List<DumpRequest>();
        // These note that an option was given, whatever its value: a headless run requires both,
        // and a replay refuses either.
        bool sawSeconds = false, sawScene = false;
        // Next also moves i forward, so a word taken as a value is not read again as an argument.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Next()
            {
                // A word starting with two dashes counts as the next option, not as a value, and
                // is left unread: "--report --seed 4" reports a missing path instead of writing to
                // a file called --seed. A single dash passes, which lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                // Only the first word can be a command; a later "play" or "validate" reaches the
                // default case and is refused as unknown.
                case "play" when i == 0:
                    break;
                case "validate" when i == 0:
                    options = options with { Mode = LaunchMode.Validate };
                    break;
                case "--play":
                    // Tests the mode set so far, which is enough because validate is only accepted
                    // as the first word.
                    if (options.Mode != LaunchMode.Validate)
                        return Fail("--play goes with validate: validate --play [SCENE]");
                    // The scene may be left out: at the end of the line, or before another option,
                    // PlayScene is null. It stays text because it can be a build index or a name.
                    options = options with { PlayCheck = true, PlayScene = Next() };
                    break;
                // Returns at once, so later words and the checks after the loop are skipped; a
                // mistake before it is still reported.
                case "--help" or "-h":
                    return (options with { Mode = LaunchMode.Help }, null);
                case "--headless":
                    options = options with { Mode = LaunchMode.Headless };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--dev":
                    options = options with { Development = true };
                    break;
                case "--scene":
                    // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail, as do a
                    // missing value and a number too large for an int.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int scene))
                        return Fail("--scene needs a build index (a whole number from 0)");
                    options = options with { Scene = scene };
                    sawScene = true;
                    break;
                case "--seconds":
                    if (!TryPositive(Next(), out float seconds))
                        return Fail("--seconds needs a number of seconds above 0");
                    options = options with { Seconds = seconds };
                    sawSeconds = true;
                    break;
                case "--after":
                    if (!TryPositive(Next(), out float after))
                        return Fail("--after needs a number of seconds above 0");
                    options = options with { ScreenshotAfter = after };
                    break;
                case "--seed":
                    // A leading sign is allowed here, as negative seeds are valid.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail("--seed needs a whole number");
                    // SeedGiven keeps the fact that the user chose the seed, which the replay
                    // check needs because a replay brings its own.
                    options = options with { Seed = seed, SeedGiven = true };
                    break;
                case "--input" or "--report" or "--data-dir" or "--screenshot" or "--content" or "--record" or "--replay" or "--record-audio":
                    string? value = Next();
                    // An empty text, such as a quoted empty argument, is refused like a missing
                    // one.
                    if (string.IsNullOrEmpty(value))
                        return Fail($"{arg} needs a path");
                    // The last arm stands for --screenshot. A path option added to the case label
                    // above needs its own arm here, or its path would land in ScreenshotFile.
                    options = arg switch
                    {
                        "--input" => options with { InputFile = value },
                        "--report" => options with { ReportFile = value },
                        "--data-dir" => options with { DataDir = value },
                        "--content" => options with { ContentDir = value },
                        "--record" => options with { RecordFile = value },
                        "--replay" => options with { ReplayFile = value },
                        "--record-audio" => options with { AudioRecordFile = value },
                        _ => options with { ScreenshotFile = value },
                    };
                    break;
                case "--adverts":
                    string? adverts = Next();
                    if (adverts is null)
                        return Fail("--adverts needs a list of advert settings, e.g. offline or fill=0.5,delay=2");
                    // Parsed here only to report a mistake before the run starts. The result is
                    // dropped and the text itself kept, which GameSession.Create hands to
                    // AdvertService.ForRun.
                    if (new Adverts.AdvertBehaviour().With(adverts, out string? advertError) is null)
                        return Fail("--adverts: " + advertError);
                    options = options with { Adverts = adverts };
                    break;
                case "--dump":
                    string? field = Next();
                    // Checks the shape alone: "Lamp:Light.intensity" splits into Lamp, Light and
                    // intensity. Whether the object and field exist is found out by
                    // FieldReader.TryWrite, once there is a world.
                    if (field is null || DumpRequest.Parse(field) is not { } dump)
                        return Fail("--dump needs OBJECT_PATH:Component.field, e.g. Lamp:Light.intensity");
                    dumps.Add(dump);
                    break;
                default:
                    return Fail($"unknown argument '{arg}'");
            }
        }
        // Must come before the checks below: a headless replay has no --scene or --seconds, and
        // the rule that demands them would refuse it.
        if (options.ReplayFile != null)
        {
            if (options.Mode == LaunchMode.Validate)
                return Fail("--replay plays a run; it cannot be used with validate");
            if (sawScene || sawSeconds || options.SeedGiven || options.InputFile != null || options.RecordFile != null || options.Adverts != null || options.Development)
                return Fail("--replay takes the scene, the seconds, the seed and the input from the replay file: it goes with --headless, --report, --dump, --data-dir, --content and --screenshot only");
            if (options.Mode == LaunchMode.Play && (options.ReportFile != null || dumps.Count > 0))
                return Fail("--report and --dump belong to --headless runs");
            if (options.Mode == LaunchMode.Headless && options.ScreenshotFile != null)
                return Fail("--screenshot needs a window; it cannot be used with --headless");
            return (options with { Dumps = dumps }, null);
        }
        if (options.AudioRecordFile != null && options.Mode != LaunchMode.Headless)
            return Fail("--record-audio belongs to --headless runs (the window plays its sound on the device)");
        if (options.Mode == LaunchMode.Validate && options.RecordFile != null)
            return Fail("--record belongs to a run; it cannot be used with validate");
        // Both must be given outright: "--headless --scene 0" is refused for want of a length.
        if (options.Mode == LaunchMode.Headless && (!sawSeconds || !sawScene))
            return Fail("--headless needs --scene N and --seconds S");
        // Covers windowed play and validate. --scene is absent from the test because windowed play
        // takes it too.
        if (options.Mode != LaunchMode.Headless && (options.InputFile != null || options.ReportFile != null || dumps.Count > 0 || sawSeconds))
            return Fail("--seconds, --input, --report and --dump belong to --headless runs");
        if (options.Mode == LaunchMode.Headless && options.ScreenshotFile != null)
            return Fail("--screenshot needs a window; it cannot be used with --headless");
        return (options with { Dumps = dumps }, null);
    }

    /// <summary>
    /// Infinity parses as a number and is above 0, so the finite test is what refuses it. A missing
    /// value fails to parse, and the invariant culture reads "0.5" alike on every machine.
    /// </summary>
    static bool TryPositive(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0;

    /// <summary>
    /// Drops the options read so far, so a caller can't start a run from half a command line.
    /// </summary>
    static (LaunchOptions?, string?) Fail(string message) => (null, message);
}
