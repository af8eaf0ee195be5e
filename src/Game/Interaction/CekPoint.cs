using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>Marks a checkpoint in a level; it has no fields and does nothing by itself (the level's triggers save).</summary>
public sealed class CekPoint : Component
{
}
