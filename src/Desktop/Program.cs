using Engine.Hosting;
using Engine.Hosting.Replays;
using Engine.Rendering;
using Engine.Storage;
using Hushfall.Desktop.Audio;
using Hushfall.Desktop.Rendering;
using Hushfall.Desktop.Window;
using Hushfall.Game;
using Hushfall.Game.Flow;

namespace Hushfall.Desktop;

/// <summary>The hushfall command: play in a window, run headless, or validate the content.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var game = new HushfallGame();
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"hushfall: {error}");
            Console.Error.WriteLine(CommandLine.Usage(game.Name));
            return CommandLine.UsageExitCode;
        }
        // Headless runs hear the same clips as the window: the compressed files are read by the same decoder.
        options = options with { SoundDecoder = SoundFiles.Decoder };
        if (options.Mode != LaunchMode.Help)
            CompileAhead.Begin(DataFolders.ForThisProcess(game.Name, options.DataDir).CacheFolder, options.Mode);
        switch (options.Mode)
        {
            case LaunchMode.Help:
                Console.WriteLine(CommandLine.Usage(game.Name));
                return 0;
            case LaunchMode.Validate when options.PlayCheck:
                using (var session = GameSession.Create(game, options, headless: true, logToConsole: false))
                    return LevelChecker.Run(session, options.PlayScene, Console.Out);
            case LaunchMode.Validate:
                using (var session = GameSession.Create(game, options, headless: true, logToConsole: false))
                    return ContentValidator.Run(session.Scenes, session.AssetErrors, Console.Out);
            case LaunchMode.Headless:
                var result = HeadlessHost.Run(game, options);
                if (result.Error != null)
                    Console.Error.WriteLine($"hushfall: {result.Error}");
                if (result.ExitCode == CommandLine.UsageExitCode)
                    Console.Error.WriteLine(CommandLine.Usage(game.Name));
                return result.ExitCode;
            default:
                return options.ReplayFile != null ? PlayReplay(game, options) : Play(game, options);
        }
    }

    // A first scene with mistakes still opens the window: the game shows why instead of closing.
    // The game is made and its first scene loaded on another thread while the window opens.
    static int Play(HushfallGame game, LaunchOptions options)
    {
        options = options.WithPlaySeed(() => Random.Shared.Next());
        var making = Task.Run(() => Prepare(game, options));
        WindowHost.Open(WindowOptionsFor(game, options));
        var (session, recorder, error) = making.GetAwaiter().GetResult();
        using (session)
        {
            if (error != null)
            {
                Console.Error.WriteLine($"hushfall: {error}");
                return 1;
            }
            int code = RunWindow(game, options, session);
            recorder?.Finish();
            return code;
        }
    }

    static (GameSession Session, ReplayRecorder? Recorder, string? Error) Prepare(HushfallGame game, LaunchOptions options)
    {
        var session = GameSession.Create(game, options, headless: false);
        ReplayRecorder? recorder = null;
        if (options.RecordFile != null)
        {
            try
            {
                recorder = ReplayRecorder.Attach(session, options, options.RecordFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (session, null, $"replay {options.RecordFile}: {e.Message}");
            }
        }
        session.Start(options.Scene);
        return (session, recorder, null);
    }

    // The window shows the replayed run as it goes; it closes by itself at the end or at a difference.
    static int PlayReplay(HushfallGame game, LaunchOptions options)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(options.ReplayFile!, game.Name);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"hushfall: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        using var data = ReplayData.Prepare(options, replay);
        using var session = GameSession.Create(game, data.Options, headless: false);
        var player = ReplayPlayer.Attach(session, replay);
        session.Start(data.Options.Scene);
        if (RunWindow(game, data.Options, session) != 0)
            return 1;
        var (code, message) = player.Verdict(options.ReplayFile!);
        (code == 0 ? Console.Out : Console.Error).WriteLine(message);
        return code;
    }

    static readonly double[] MenuToLevels = [1.5, 2.0, 3.0];

    static WindowOptions WindowOptionsFor(HushfallGame game, LaunchOptions options) => new()
    {
        Title = game.Name,
        Fullscreen = options.Fullscreen,
        ScreenshotFile = options.ScreenshotFile,
        ScreenshotAfter = options.ScreenshotAfter,
        Quality = null,
    };

    // Only a window draws light maps: headless runs bake none. Baked maps are kept in the cache folder.
    static int RunWindow(HushfallGame game, LaunchOptions options, GameSession session)
    {
        session.World.AddSystem(new Engine.Rendering.Baking.LightBakeSystem(Path.Combine(session.Folders.CacheFolder, "light")));
        // Loading screens run a copy of the next level behind them, so its first minute plays as fast as the rest.
        session.World.AddSystem(new CodeWarmupSystem(game, options));
        return WindowHost.Run(session.World, WindowOptionsFor(game, options) with
        {
            // A first start (no level stored) measures the machine and keeps what holds 60 draws a second;
            // the options store the level counting down ("Toggel" 0 is the highest).
            QualityPicked = session.World.Settings.HasInt(StoredKeys.QualityToggle)
                ? null
                : level => session.World.Settings.SetInt(StoredKeys.QualityToggle, QualitySettings.LevelCount - 1 - level),
            // Measured on the main menu, whose room is lighter than the levels: the House's frame took
            // 1.4, 2.0 and 2.8 times the menu's at the three levels, so a level is kept only with that to spare.
            QualityHeadroom = options.Scene == 0 ? MenuToLevels : null,
            Content = session.Scenes.Content,
            // Painted once per build of the game, then read back from the cache folder.
            Textures = CachedTextures.Caching(SynthesizedTextures.Painter(session.World.Assets.Textures), Path.Combine(session.Folders.CacheFolder, "textures"), session.Log.Warning),
        });
    }
}
