/*
 * Gives scene-file and headless tests one fixed set of component types, assets and input names.
 * The interface methods pass straight on to the static ones, which tests can also call without
 * building a game.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.Input;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Tests.Support;

/// <summary>A game of the fixture components and assets, for scene-file and headless tests.</summary>
public sealed class FixtureGame : IGameDefinition
{
    public string Name => "Fixture";

    public static ComponentRegistry Registry() => new ComponentRegistry().Add<Gadget>().Add<Marker>().Add<InputProbe>().Add<Latch>();

    public static AssetCatalog Assets(AssetCatalog? into = null)
    {
        // A given catalog is filled in place and returned; only null gets a new one.
        var assets = into ?? new AssetCatalog();
        assets.Add("door_open", new Clip("door_open"));
        assets.Add("door_shut", new Clip("door_shut"));
        assets.Add("fade", Curve.Linear(0, 1, 1, 0));
        return assets;
    }

    public ComponentRegistry CreateRegistry() => Registry();

    public void ConfigureInput(InputSystem input) => TestControls.Describe(input.Naming);

    public void Configure(GameWorld world, bool headless) => Assets(world.Assets);
}
