using Engine.Adverts;
using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// A running game: the log, the settings store in the data folder, the content's build list and the
/// world with the game's systems. Windowed play and headless runs both start here.
/// </summary>
public sealed class GameSession : IDisposable
{
    GameSession(IGameDefinition game, GameWorld world, SceneFileSource scenes, GameLog log, DataFolders folders)
    {
        Game = game;
        World = world;
        Scenes = scenes;
        Log = log;
        Folders = folders;
    }

    /// <summary>The game this session runs.</summary>
    public IGameDefinition Game { get; }

    public GameWorld World { get; }

    public SceneFileSource Scenes { get; }

    public GameLog Log { get; }

    public DataFolders Folders { get; }

    /// <summary>Mistakes in the content's asset files (animation controllers), found at start.</summary>
    public IReadOnlyList<SceneError> AssetErrors { get; private init; } = Array.Empty<SceneError>();

    /// <summary>The recipes the game added for its assets.</summary>
    public GameAssets Recipes { get; private init; } = new();

    public InputSystem Input => World.Require<InputSystem>();

    /// <summary>Makes the world and its systems; the first scene is not loaded yet.</summary>
    public static GameSession Create(IGameDefinition game, LaunchOptions options, bool headless, bool logToConsole = true)
    {
        var log = new GameLog(logToConsole) { KeepsEverything = headless, ShowsDebug = options.Development };
        var folders = DataFolders.ForThisProcess(game.Name, options.DataDir);
        log.AttachFile(folders.StateFolder, LogFileName(game.Name));
        if (options.Mode == LaunchMode.Play)
            log.Info($"Random seed {options.Seed} (--seed {options.Seed} plays the same numbers again)");
        var content = ContentFolder.Locate(options.ContentDir);
        var world = new GameWorld(log, options.Seed) { IsDevelopment = options.Development, CacheFolder = folders.CacheFolder };
        world.Settings = SettingsStore.Open(folders.ConfigFolder, log.Warning);
        game.ConfigureInput(world.AddSystem(new InputSystem()));
        var advertErrors = new List<SceneError>();
        world.AddSystem(AdvertService.ForRun(options.Adverts, folders.ConfigFolder, content, advertErrors, log.Warning));
        var recipes = new GameAssets(world.Assets.Textures);
        game.AddAssets(recipes);
        var sounds = new ClipLibrary(content, recipes.Sounds, Path.Combine(folders.CacheFolder, ClipLibrary.Folder), options.SoundDecoder);
        sounds.AddTo(world.Assets, log.Warning);
        RenderingComponents.DeclareAssets(world.Assets);
        RenderingComponents.DeclareTextures(world.Assets, content);
        game.Configure(world, headless);
        // Checking the content reads every controller; a start reads those its scenes name, when they are loaded.
        var assetErrors = options.Mode == LaunchMode.Validate
            ? AnimationLibrary.Load(content, world.Assets)
            : AnimationLibrary.LoadWhenNamed(content, world.Assets, error => log.Error(error.ToString()));
        assetErrors.AddRange(Terrains.TerrainLibrary.Load(content, world.Assets));
        assetErrors.AddRange(advertErrors);
        if (options.Mode == LaunchMode.Validate)
            assetErrors.AddRange(sounds.CheckFiles());
        foreach (var error in assetErrors)
            log.Error(error.ToString());
        var settingsErrors = game.LoadBuildSettings(world, content);
        foreach (var error in settingsErrors)
            log.Error(error.ToString());
        var source = new SceneFileSource(content, game.CreateRegistry(), world.Assets);
        foreach (var error in source.ListErrors)
            log.Error(error.ToString());
        world.Scenes.Source = source;
        return new GameSession(game, world, source, log, folders) { AssetErrors = [.. assetErrors, .. settingsErrors], Recipes = recipes };
    }

    /// <summary>The log file's name: the game's name in small letters (spaces as dashes), then .log.</summary>
    public static string LogFileName(string gameName) => gameName.ToLowerInvariant().Replace(' ', '-') + ".log";

    /// <summary>Loads the first scene; false (with the reasons logged) when it has mistakes.</summary>
    public bool Start(int buildIndex) => World.Scenes.LoadNow(buildIndex);

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
    }
}
