using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>A marker that scenes carry on their pause panels; it does nothing itself.</summary>
public sealed class OnPaused : Component
{
}
