using Hushfall.Engine.Animation;
using Hushfall.Engine.Audio;
using Hushfall.Engine.Input;
using Hushfall.Engine.Media;
using Hushfall.Engine.Navigation;
using Hushfall.Engine.Physics;
using Hushfall.Engine.Rendering;
using Hushfall.Engine.Scenes;
using Hushfall.Engine.UI;

namespace Hushfall.Engine.Hosting;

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
