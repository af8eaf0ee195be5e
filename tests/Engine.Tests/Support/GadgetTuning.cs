using System.Numerics;
using Engine.Runtime;

namespace Engine.Tests.Support;

/// <summary>A settings record inside a component, as the game's components keep them.</summary>
public sealed class GadgetTuning
{
    public float sensitivity = 1;
    public int steps;
    public Vector2 range;
    public SceneObject? anchor;
}
