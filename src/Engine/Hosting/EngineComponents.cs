/*
 * Fills a registry by calling the Register method of each engine area in turn, then adds
 * FilmPlayer directly. Component names in dump requests are looked up in a registry too, so an
 * unregistered type is reported there as unknown.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Media;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>The platform's own component types, which every game's scene files may name.</summary>
public static class EngineComponents
{
    public static void Register(ComponentRegistry registry)
    {
        RenderingComponents.Register(registry);
        AudioComponents.Register(registry);
        UiComponents.Register(registry);
        AnimationComponents.Register(registry);
        PhysicsComponents.Register(registry);
        InputComponents.Register(registry);
        NavigationComponents.Register(registry);
        registry.Add<FilmPlayer>();
    }
}
