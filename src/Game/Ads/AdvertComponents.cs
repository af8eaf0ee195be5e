using Engine.Scenes;

namespace Hushfall.Game.Ads;

/// <summary>The advert and unlock component types that scene files may name.</summary>
public static class AdvertComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<AdsManager>();
        registry.Add<ConsentFlow>();
        registry.Add<Interstitial>();
        registry.Add<InterstitialAtButton>();
        registry.Add<RewardAds>();
        registry.Add<RewardedAd>();
        registry.Add<IklanChaseRun>();
        registry.Add<ButtonLeft>();
        registry.Add<RewardChoice>();
    }
}
