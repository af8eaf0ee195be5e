using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>A collectible (tag "Score"): the use button counts it, removes it and fires its callbacks.</summary>
public sealed class Score : InteractionTarget
{
    public SceneEvent onteraksi = new();
}
