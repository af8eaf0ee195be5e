using Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>The second rewarded advert; its reward runs <see cref="OnAdReceivedReward"/>.</summary>
public sealed class RewardedAd : RewardedRequest
{
    public SceneEvent OnAdReceivedReward = new();

    protected override string UnitName => "rewardedAd";

    protected override SceneEvent RewardCallbacks => OnAdReceivedReward;
}
