using Hushfall.Engine.Hosting;
using Hushfall.Engine.Runtime;
using Hushfall.Engine.Scenes;

namespace Hushfall.Game;

/// <summary>The game on top of the platform: its component types, assets and systems.</summary>
public sealed class HushfallGame : IGameDefinition
{
    public string Name => "Hushfall";

    public ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        GameComponents.Register(registry);
        return registry;
    }

    public void Configure(GameWorld world, bool headless)
    {
    }
}
