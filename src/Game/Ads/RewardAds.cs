using Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>The rewarded advert behind a lock cover or a hint button; its reward runs <see cref="Interact"/>.</summary>
public sealed class RewardAds : RewardedRequest
{
    public SceneEvent Interact = new();

    protected override string UnitName => "rewarded";

    protected override SceneEvent RewardCallbacks => Interact;
}
