using Hushfall.Engine.Adverts;
using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>
/// What both interstitial components do: load on request, show the moment it loads, retry a failed load
/// after 2, 4, 8 … 64 seconds of game time, and load again at once when a show fails. Every interstitial
/// component hears every interstitial event, whichever asked.
/// </summary>
public abstract class InterstitialRequest : Component
{
    public string adUnitId = "";
    public int retryAttempt;

    AdvertService? service;
    bool subscribed;
    bool awaitingLoad;
    bool gone;

    /// <summary>The unit's name in the build's advert settings.</summary>
    protected abstract string UnitName { get; }

    protected override void OnCreated()
    {
        service = AdvertService.Of(World);
        if (adUnitId.Length == 0 && service != null)
            adUnitId = service.Build.Unit(UnitName);
    }

    protected override void OnFirstFrame()
    {
        var events = service!.Interstitials;
        events.Loaded += OnInterstitialLoadedEvent;
        events.LoadFailed += OnInterstitialLoadFailedEvent;
        events.Displayed += OnInterstitialDisplayedEvent;
        events.Clicked += OnInterstitialClickedEvent;
        events.Hidden += OnInterstitialHiddenEvent;
        events.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        subscribed = true;
    }

    public void ShowAds()
    {
        awaitingLoad = true;
        service!.LoadInterstitial(adUnitId);
    }

    public void OnInterstitialLoadedEvent(string adUnit, AdvertInfo info)
    {
        awaitingLoad = false;
        service!.ShowInterstitial(adUnit);
        retryAttempt = 0;
        if (gone)
            Unsubscribe();
    }

    public void OnInterstitialLoadFailedEvent(string adUnit, AdvertError error)
    {
        awaitingLoad = false;
        if (gone)
        {
            Unsubscribe();
            return;
        }
        retryAttempt++;
        CallLater(nameof(ShowAds), RetryDelay(retryAttempt));
    }

    public void OnInterstitialAdFailedToDisplayEvent(string adUnit, AdvertError error, AdvertInfo info)
    {
        if (!gone)
            ShowAds();
    }

    public void OnInterstitialDisplayedEvent(string adUnit, AdvertInfo info) { }

    public void OnInterstitialClickedEvent(string adUnit, AdvertInfo info) { }

    public void OnInterstitialHiddenEvent(string adUnit, AdvertInfo info) { }

    /// <summary>2 to the power of the attempts so far, at most 64 seconds.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(6, attempt));

    // A component whose scene went away while its load was under way still hears the load, so the advert
    // the player asked for shows; it hears nothing after that.
    protected override void OnDestroyed()
    {
        gone = true;
        if (!awaitingLoad)
            Unsubscribe();
    }

    void Unsubscribe()
    {
        if (!subscribed || service is null)
            return;
        var events = service.Interstitials;
        events.Loaded -= OnInterstitialLoadedEvent;
        events.LoadFailed -= OnInterstitialLoadFailedEvent;
        events.Displayed -= OnInterstitialDisplayedEvent;
        events.Clicked -= OnInterstitialClickedEvent;
        events.Hidden -= OnInterstitialHiddenEvent;
        events.DisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        subscribed = false;
    }
}

/// <summary>The interstitial shown between a finished run and the picker.</summary>
public sealed class Interstitial : InterstitialRequest
{
    protected override string UnitName => "interstitial";
}

/// <summary>The interstitial a button asks for.</summary>
public sealed class InterstitialAtButton : InterstitialRequest
{
    protected override string UnitName => "interstitialAtButton";
}
