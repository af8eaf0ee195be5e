using Engine.Input;
using Engine.Runtime;

namespace Engine.Hosting.Replays;

/// <summary>
/// Writes a replay while the game runs (window or headless): every frame's settled input, and the state
/// hash after every whole second, flushed to the file once a second. <see cref="Finish"/> writes the end
/// record; a run that never finishes leaves a file the player refuses as cut short.
/// </summary>
public sealed class ReplayRecorder : WorldSystem, IInputTap, IDisposable
{
    readonly Stream file;
    readonly BinaryWriter body;
    int frames;
    bool finished;

    ReplayRecorder(Stream file, BinaryWriter body)
    {
        this.file = file;
        this.body = body;
    }

    /// <summary>The file being written.</summary>
    public string Path { get; private init; } = "";

    /// <summary>
    /// Starts recording into <paramref name="path"/> from the session's first frame: call before the first
    /// scene loads. The stored choices as they are now go into the replay, so playback reads the same ones.
    /// </summary>
    public static ReplayRecorder Attach(GameSession session, LaunchOptions options, string path)
    {
        var start = new ReplayStart(options.Seed, options.Scene, options.Development, options.Adverts, SettingsFiles(session.Folders.ConfigFolder));
        var (file, body) = ReplayFile.Create(path, session.Game.Name, start);
        var recorder = new ReplayRecorder(file, body) { Path = System.IO.Path.GetFullPath(path) };
        session.World.AddSystem(recorder);
        session.Input.Tap = recorder;
        return recorder;
    }

    // The stored choices (settings, options, saved progress): every small JSON file of the config folder.
    static List<(string, string)> SettingsFiles(string folder)
    {
        var files = new List<(string, string)>();
        if (!Directory.Exists(folder))
            return files;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                if (new FileInfo(file).Length <= Storage.SettingsStore.MaxFileBytes)
                    files.Add((System.IO.Path.GetFileName(file), File.ReadAllText(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file another program holds: the replay plays without it, as a fresh install would.
            }
        }
        return files;
    }

    RawInput? raw;

    public void BeforeFeeds(RawInput raw) => this.raw = raw;

    public void Settled(InputFrame frame)
    {
        if (!finished && raw != null)
            ReplayFrame.Write(body, frame, raw);
    }

    protected internal override void OnFrameEnd()
    {
        if (finished)
            return;
        frames++;
        if (frames % ReplayFile.FramesPerSecond != 0)
            return;
        body.Write(ReplayFile.HashRecord);
        body.Write(frames / ReplayFile.FramesPerSecond);
        body.Write(StateHash.Of(World));
        body.Flush();
        file.Flush();
    }

    /// <summary>Writes the end record and closes the file; later frames are not recorded.</summary>
    public void Finish()
    {
        if (finished)
            return;
        finished = true;
        body.Write(ReplayFile.EndRecord);
        body.Write(frames);
        body.Dispose();
        file.Dispose();
    }

    public void Dispose() => Finish();
}
