using System.Text;
using System.Text.Json;
using Engine.Hosting.Replays;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// Runs the game without a window at a fixed frame step, feeding scripted input, and writes the run
/// report (see docs/run-reports.md). Tests drive the same code in-process.
/// </summary>
public static class HeadlessHost
{
    /// <summary>The frame step of headless runs: 60 frames a second.</summary>
    public const float FrameStep = FrameLoop.FrameStep;

    /// <summary>What a run produced: the report's JSON text and the exit code.</summary>
    public sealed record Result(int ExitCode, string ReportJson, string? Error);

    /// <summary>Runs the command line's headless mode: reads the input file, runs, writes the report file.</summary>
    public static Result Run(IGameDefinition game, LaunchOptions options, bool logToConsole = true)
    {
        if (options.ReplayFile != null)
            return Replay(game, options, logToConsole);
        ScriptedInput script;
        try
        {
            script = options.InputFile is null ? ScriptedInput.Empty : ScriptedInput.Parse(File.ReadAllText(options.InputFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            return new Result(CommandLine.UsageExitCode, "", $"input script {options.InputFile}: {e.Message}");
        }
        using var session = GameSession.Create(game, options, headless: true, logToConsole);
        ReplayRecorder? recorder = null;
        if (options.RecordFile != null)
        {
            try
            {
                recorder = ReplayRecorder.Attach(session, options, options.RecordFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Result(1, "", $"replay {options.RecordFile}: {e.Message}");
            }
        }
        var result = Run(session, script, options);
        recorder?.Finish();
        return Written(result, options);
    }

    static Result Written(Result result, LaunchOptions options)
    {
        if (options.ReportFile != null)
        {
            try
            {
                AtomicFile.Write(options.ReportFile, Encoding.UTF8.GetBytes(result.ReportJson));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return result with { ExitCode = 1, Error = $"report {options.ReportFile}: {e.Message}" };
            }
        }
        return result;
    }

    /// <summary>
    /// Plays a replay file headless: its scene, seed and switches, its settings in a data folder of its
    /// own (so the player's settings neither change it nor are changed by it), every frame's input; exit 0
    /// when every second's state matches, 1 at the first that differs, 2 for a file that cannot be read.
    /// </summary>
    static Result Replay(IGameDefinition game, LaunchOptions options, bool logToConsole)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(options.ReplayFile!, game.Name);
        }
        catch (ReplayFormatException e)
        {
            return new Result(2, "", e.Message);
        }
        using var data = ReplayData.Prepare(options, replay);
        var played = data.Options with { Mode = LaunchMode.Headless, ReportFile = options.ReportFile, AudioRecordFile = options.AudioRecordFile };
        using var session = GameSession.Create(game, played, headless: true, logToConsole);
        var player = ReplayPlayer.Attach(session, replay);
        var result = Run(session, ScriptedInput.Empty, played, replayed: (player, options.ReplayFile!));
        var (code, message) = player.Verdict(options.ReplayFile!);
        if (logToConsole && code == 0)
            Console.WriteLine(message);
        return Written(result with { ExitCode = result.ExitCode != 0 ? result.ExitCode : code, Error = code != 0 ? message : result.Error }, played);
    }

    /// <summary>
    /// Runs a session for the options' scene and seconds with a script; exit code 1 when the scene did not
    /// load. <paramref name="drawSeconds"/> plays a window drawing at that interval: the frames, and so
    /// the run, must come out the same whatever it is.
    /// </summary>
    public static Result Run(GameSession session, ScriptedInput script, LaunchOptions options, float drawSeconds = FrameStep, (ReplayPlayer Player, string File)? replayed = null)
    {
        var world = session.World;
        var input = session.Input;
        input.AddFeed(script);
        AudioRecording? sound = null;
        if (options.AudioRecordFile != null)
        {
            try
            {
                sound = AudioRecording.Attach(world, options.AudioRecordFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Result(1, "", $"sound recording {options.AudioRecordFile}: {e.Message}");
            }
        }
        bool started = session.Start(options.Scene);
        int frames = 0;
        if (started)
        {
            // The window's frames, due draw by draw.
            var loop = new FrameLoop(world) { BeforeFrame = time => script.Advance(time, input.Raw) };
            int total = (int)Math.Ceiling(options.Seconds / FrameStep - 1e-6);
            while (frames < total && !world.QuitRequested)
                frames += loop.Advance(drawSeconds, total - frames);
        }
        sound?.Finish(session.Log);
        string report = WriteReport(session, options, frames, replayed, sound);
        return new Result(started ? 0 : 1, report, started ? null : "the first scene did not load (see the log)");
    }

    static string WriteReport(GameSession session, LaunchOptions options, int frames, (ReplayPlayer Player, string File)? replayed, AudioRecording? sound)
    {
        var world = session.World;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartObject("scene");
            json.WriteNumber("index", world.Scenes.Active.BuildIndex);
            json.WriteString("name", world.Scenes.Active.Name);
            json.WriteEndObject();
            json.WriteNumber("frames", frames);
            json.WriteNumber("gameTime", Math.Round(world.Clock.Time, 4));
            json.WriteNumber("realTime", Math.Round(world.Clock.UnscaledTime, 4));
            json.WriteNumber("seed", options.Seed);
            json.WriteBoolean("quitRequested", world.QuitRequested);
            if (options.RecordFile != null)
                json.WriteString("replay", Path.GetFullPath(options.RecordFile));
            if (replayed is var (player, file))
            {
                json.WriteStartObject("replayed");
                json.WriteString("file", Path.GetFullPath(file));
                json.WriteNumber("frames", player.Frames);
                json.WriteBoolean("finished", player.Finished);
                if (player.FirstDifference is { } second)
                    json.WriteNumber("firstDifference", second);
                else
                    json.WriteNull("firstDifference");
                json.WriteEndObject();
            }
            sound?.WriteTo(json);
            json.WriteStartArray("log");
            foreach (var entry in session.Log.Entries)
            {
                json.WriteStartObject();
                json.WriteNumber("time", Math.Round(entry.GameTime, 4));
                json.WriteString("level", entry.Level.ToString());
                json.WriteString("text", entry.Text);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("sceneErrors");
            foreach (var error in world.Scenes.LastErrors)
                json.WriteStringValue(error.ToString());
            json.WriteEndArray();
            var problems = new List<(string, string)>();
            json.WriteStartObject("dumps");
            foreach (var dump in options.Dumps)
            {
                json.WritePropertyName(dump.ToString());
                var registry = session.Scenes.Registry;
                if (FieldReader.TryWrite(world, registry, dump, json) is { } problem)
                {
                    json.WriteNullValue();
                    problems.Add((dump.ToString(), problem));
                }
            }
            json.WriteEndObject();
            json.WriteStartObject("dumpErrors");
            foreach (var (field, problem) in problems)
                json.WriteString(field, problem);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
