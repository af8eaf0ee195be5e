namespace Engine.Adverts;

/// <summary>The two kinds of full-screen advert the service serves.</summary>
public enum AdvertKind
{
    Interstitial,
    Rewarded,
}
