using Hushfall.Engine.Adverts;
using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>
/// What both rewarded components do: load on request, show the moment it loads, retry a failed load
/// after 2, 4, 8 … 64 seconds of game time, and load again at once when a show fails. A reward fires the
/// component's reward callbacks; every rewarded component hears every rewarded event, whichever asked.
/// </summary>
public abstract class RewardedRequest : Component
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
        var events = service!.Rewarded;
        events.Loaded += OnRewardedAdLoadedEvent;
        events.LoadFailed += OnRewardedAdLoadFailedEvent;
        events.Displayed += OnRewardedAdDisplayedEvent;
        events.Clicked += OnRewardedAdClickedEvent;
        events.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        events.Hidden += OnRewardedAdHiddenEvent;
        events.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        events.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        subscribed = true;
    }

    public void ShowVideoAds()
    {
        awaitingLoad = true;
        service!.LoadRewarded(adUnitId);
    }

    public void OnRewardedAdLoadedEvent(string adUnit, AdvertInfo info)
    {
        awaitingLoad = false;
        service!.ShowRewarded(adUnit);
        retryAttempt = 0;
        if (gone)
            Unsubscribe();
    }

    public void OnRewardedAdLoadFailedEvent(string adUnit, AdvertError error)
    {
        awaitingLoad = false;
        if (gone)
        {
            Unsubscribe();
            return;
        }
        retryAttempt++;
        CallLater(nameof(ShowVideoAds), RetryDelay(retryAttempt));
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnit, AdvertError error, AdvertInfo info)
    {
        if (!gone)
            ShowVideoAds();
    }

    public void OnRewardedAdDisplayedEvent(string adUnit, AdvertInfo info) { }

    public void OnRewardedAdClickedEvent(string adUnit, AdvertInfo info) { }

    public void OnRewardedAdHiddenEvent(string adUnit, AdvertInfo info) { }

    public void OnRewardedAdRevenuePaidEvent(string adUnit, AdvertInfo info) { }

    /// <summary>The label and amount of the reward are not used: the designers' callbacks say what it grants.</summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnit, AdvertReward reward, AdvertInfo info)
    {
        if (!gone)
            RewardCallbacks.Invoke();
    }

    /// <summary>The callbacks that grant the reward.</summary>
    protected abstract SceneEvent RewardCallbacks { get; }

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
        var events = service.Rewarded;
        events.Loaded -= OnRewardedAdLoadedEvent;
        events.LoadFailed -= OnRewardedAdLoadFailedEvent;
        events.Displayed -= OnRewardedAdDisplayedEvent;
        events.Clicked -= OnRewardedAdClickedEvent;
        events.Hidden -= OnRewardedAdHiddenEvent;
        events.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
        events.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        events.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
        subscribed = false;
    }
}

/// <summary>The rewarded advert behind a lock cover or a hint button; its reward runs <see cref="Interact"/>.</summary>
public sealed class RewardAds : RewardedRequest
{
    public SceneEvent Interact = new();

    protected override string UnitName => "rewarded";

    protected override SceneEvent RewardCallbacks => Interact;
}

/// <summary>The second rewarded advert; its reward runs <see cref="OnAdReceivedReward"/>.</summary>
public sealed class RewardedAd : RewardedRequest
{
    public SceneEvent OnAdReceivedReward = new();

    protected override string UnitName => "rewardedAd";

    protected override SceneEvent RewardCallbacks => OnAdReceivedReward;
}
