using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>What a game adds to the platform: its name, its component types, its controls, its assets and its systems.</summary>
public interface IGameDefinition
{
    /// <summary>The name of the game: window title, folder of settings and logs, the log file, the replay files' signature.</summary>
    string Name { get; }

    /// <summary>Every component type scene files may name.</summary>
    ComponentRegistry CreateRegistry();

    /// <summary>Names the game's axes and buttons on the host's input system and adds the feeds that map the devices onto them.</summary>
    void ConfigureInput(InputSystem input);

    /// <summary>Adds the game's platform systems and assets to a new world (before any scene loads).</summary>
    void Configure(GameWorld world, bool headless);

    /// <summary>Adds the game's assets as recipes (its sounds and textures), which the platform makes when they are needed; called before any system or scene asks for one.</summary>
    void AddAssets(GameAssets assets)
    {
    }

    /// <summary>Reads the game's own build settings from the content into the configured world; returns their mistakes (validate reports them).</summary>
    IReadOnlyList<SceneError> LoadBuildSettings(GameWorld world, ContentFolder content) => Array.Empty<SceneError>();
}
