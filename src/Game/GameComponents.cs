using Hushfall.Engine.Scenes;

namespace Hushfall.Game;

/// <summary>Every component type the game's scene files may name.</summary>
public static class GameComponents
{
    public static void Register(ComponentRegistry registry)
    {
    }
}
