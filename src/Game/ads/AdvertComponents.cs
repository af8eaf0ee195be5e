using Hushfall.Engine.Scenes;

namespace Hushfall.Game.Ads;

/// <summary>The advert and unlock component types that scene files may name.</summary>
public static class AdvertComponents
{
    public static void Register(ComponentRegistry registry) => registry
        .Add<AdsManager>()
        .Add<ConsentFlow>()
        .Add<Interstitial>()
        .Add<InterstitialAtButton>()
        .Add<RewardAds>()
        .Add<RewardedAd>()
        .Add<IklanChaseRun>()
        .Add<ButtonLeft>()
        .Add<RewardChoice>();
}
