namespace Hushfall.Game.Ads;

/// <summary>The interstitial a button asks for.</summary>
public sealed class InterstitialAtButton : InterstitialRequest
{
    protected override string UnitName => "interstitialAtButton";
}
