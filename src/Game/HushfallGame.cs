/*
 * Plugs the game into the platform through IGameDefinition: the component registry, input names
 * and bindings, sounds and textures, and the world's systems. The methods share no fields; what
 * they set up lives in the objects passed to them. Configure must run on a world before
 * LoadBuildSettings, which looks up the Links system that Configure adds.
 */
using Engine.Adverts;
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.UI;
using Hushfall.Game.Controls;
using Hushfall.Game.Flow;
using Hushfall.Game.Sounds;
using Hushfall.Game.Textures;

namespace Hushfall.Game;

/// <summary>The game on top of the platform: its component types, assets and systems.</summary>
public sealed class HushfallGame : IGameDefinition
{
    public string Name => "Hushfall";

    public ComponentRegistry CreateRegistry()
    {
        // Each call builds a separate registry, so types added to one do not show up in another.
        var registry = new ComponentRegistry();
        GameComponents.Register(registry);
        return registry;
    }

    public void ConfigureInput(InputSystem input)
    {
        InputNames.Describe(input.Naming);
        input.AddFeed(new DesktopBindings(input.Raw));
    }

    public void AddAssets(GameAssets assets)
    {
        GameSounds.AddTo(assets.Sounds);
        GameTextures.AddTo(assets.Textures);
    }

    // The window replaces the silent sound back end with a real one; everything else is the same headless.
    public void Configure(GameWorld world, bool headless)
    {
        // The advert service is not among the systems added below, so it must already be in the
        // world here.
        world.Require<AdvertService>().Creative = Ads.HouseAdverts.Creative;
        // Interactor and InteractorScore look this system up for each ray they cast.
        world.AddSystem(new PhysicsSystem());
        world.AddSystem(new NavigationSystem());
        world.AddSystem(new AudioSystem());
        world.AddSystem(new UiSystem());
        world.AddSystem(new RenderWorld());
        world.AddSystem(new DebugDrawing());
        world.AddSystem(new Links { AnswerWithinFrame = headless });
        world.AddSystem(new WindowRequests());
        world.AddSystem(new GameOptions());
        world.AddSystem(new Enemies.Perception());
        world.AddSystem(new Common.SoundCaptions());
    }

    public IReadOnlyList<SceneError> LoadBuildSettings(GameWorld world, ContentFolder content)
    {
        var errors = new List<SceneError>();
        // Problems found while reading go into the list, which is returned to the caller; an empty
        // list means none were reported.
        world.Require<Links>().Settings = LinkSettings.Read(content, errors);
        return errors;
    }
}
