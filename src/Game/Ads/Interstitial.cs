namespace Hushfall.Game.Ads;

/// <summary>The interstitial shown between a finished run and the picker.</summary>
public sealed class Interstitial : InterstitialRequest
{
    protected override string UnitName => "interstitial";
}
