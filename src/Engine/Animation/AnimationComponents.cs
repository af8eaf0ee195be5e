using Engine.Scenes;

namespace Engine.Animation;

/// <summary>The animation platform's component types that scene files may name.</summary>
public static class AnimationComponents
{
    public static void Register(ComponentRegistry registry) => registry.Add<StateAnimator>();
}
