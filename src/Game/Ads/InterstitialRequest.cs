/*
 * Ties the inherited request logic to the service's interstitial calls and events. A call to
 * ShowAds goes to RequestLoad, the Load and Show overrides supply the interstitial calls, and the
 * loaded and failure events come back through the Answer methods. Concrete components add only
 * their unit name.
 */
using Engine.Adverts;

namespace Hushfall.Game.Ads;

/// <summary>What both interstitial components do: every one hears every interstitial event, whichever asked.</summary>
public abstract class InterstitialRequest : AdvertRequest
{
    /// <summary>
    /// Taken with nameof, so renaming ShowAds changes this text as well.
    /// </summary>
    protected override string LoadOperation => nameof(ShowAds);

    protected override void Subscribe(AdvertService service)
    {
        var events = service.Interstitials;
        events.Loaded += OnInterstitialLoadedEvent;
        events.LoadFailed += OnInterstitialLoadFailedEvent;
        events.Displayed += OnInterstitialDisplayedEvent;
        events.Clicked += OnInterstitialClickedEvent;
        events.Hidden += OnInterstitialHiddenEvent;
        events.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
    }

    protected override void Unsubscribe(AdvertService service)
    {
        // Mirrors Subscribe line for line and needs the same service: a handler left attached
        // would keep this component referenced and called by the events.
        var events = service.Interstitials;
        events.Loaded -= OnInterstitialLoadedEvent;
        events.LoadFailed -= OnInterstitialLoadFailedEvent;
        events.Displayed -= OnInterstitialDisplayedEvent;
        events.Clicked -= OnInterstitialClickedEvent;
        events.Hidden -= OnInterstitialHiddenEvent;
        events.DisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
    }

    protected override void Load(AdvertService service, string adUnit) => service.LoadInterstitial(adUnit);

    protected override void Show(AdvertService service, string adUnit) => service.ShowInterstitial(adUnit);

    public void ShowAds() => RequestLoad();

    /// <summary>
    /// Passes the unit on, while both failure handlers drop their arguments, so the failure answers
    /// cannot tell which unit failed.
    /// </summary>
    public void OnInterstitialLoadedEvent(string adUnit, AdvertInfo info) => AnswerLoaded(adUnit);

    public void OnInterstitialLoadFailedEvent(string adUnit, AdvertError error) => AnswerLoadFailed();

    public void OnInterstitialAdFailedToDisplayEvent(string adUnit, AdvertError error, AdvertInfo info) => AnswerDisplayFailed();

    /// <summary>
    /// Display, click and hide are subscribed but change no state here.
    /// </summary>
    public void OnInterstitialDisplayedEvent(string adUnit, AdvertInfo info) { }

    public void OnInterstitialClickedEvent(string adUnit, AdvertInfo info) { }

    public void OnInterstitialHiddenEvent(string adUnit, AdvertInfo info) { }
}
