using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>The navigation component types that scene files may name.</summary>
public static class NavigationComponents
{
    public static void Register(ComponentRegistry registry) => registry
        .Add<NavAgent>()
        .Add<NavSurface>();
}
