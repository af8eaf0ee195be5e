/*
 * Ties the inherited request logic to the service's rewarded calls and events, and turns a
 * received reward into designer callbacks. ShowVideoAds starts a request through RequestLoad, and
 * the loaded and failure events return through the Answer methods. The reward takes its own path:
 * it goes straight to the RewardCallbacks that the concrete component supplies.
 */
using Engine.Adverts;
using Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>
/// What both rewarded components do: a reward fires the component's reward callbacks, and every rewarded
/// component hears every rewarded event, whichever asked.
/// </summary>
public abstract class RewardedRequest : AdvertRequest
{
    /// <summary>
    /// Follows the name of ShowVideoAds through nameof, so the two cannot drift apart.
    /// </summary>
    protected override string LoadOperation => nameof(ShowVideoAds);

    /// <summary>The callbacks that grant the reward.</summary>
    protected abstract SceneEvent RewardCallbacks { get; }

    protected override void Subscribe(AdvertService service)
    {
        var events = service.Rewarded;
        events.Loaded += OnRewardedAdLoadedEvent;
        events.LoadFailed += OnRewardedAdLoadFailedEvent;
        events.Displayed += OnRewardedAdDisplayedEvent;
        events.Clicked += OnRewardedAdClickedEvent;
        events.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        events.Hidden += OnRewardedAdHiddenEvent;
        events.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        events.ReceivedReward += OnRewardedAdReceivedRewardEvent;
    }

    protected override void Unsubscribe(AdvertService service)
    {
        // Removes the same eight handlers Subscribe added; the order does not matter, but a
        // handler added there needs its removal here.
        var events = service.Rewarded;
        events.Loaded -= OnRewardedAdLoadedEvent;
        events.LoadFailed -= OnRewardedAdLoadFailedEvent;
        events.Displayed -= OnRewardedAdDisplayedEvent;
        events.Clicked -= OnRewardedAdClickedEvent;
        events.Hidden -= OnRewardedAdHiddenEvent;
        events.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
        events.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        events.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    protected override void Load(AdvertService service, string adUnit) => service.LoadRewarded(adUnit);

    protected override void Show(AdvertService service, string adUnit) => service.ShowRewarded(adUnit);

    public void ShowVideoAds() => RequestLoad();

    public void OnRewardedAdLoadedEvent(string adUnit, AdvertInfo info) => AnswerLoaded(adUnit);

    public void OnRewardedAdLoadFailedEvent(string adUnit, AdvertError error) => AnswerLoadFailed();

    /// <summary>
    /// Only answers the failure; the reward callbacks are not run from here.
    /// </summary>
    public void OnRewardedAdFailedToDisplayEvent(string adUnit, AdvertError error, AdvertInfo info) => AnswerDisplayFailed();

    public void OnRewardedAdDisplayedEvent(string adUnit, AdvertInfo info) { }

    public void OnRewardedAdClickedEvent(string adUnit, AdvertInfo info) { }

    /// <summary>
    /// Closing the advert grants nothing: the callbacks run from the ReceivedReward handler alone.
    /// </summary>
    public void OnRewardedAdHiddenEvent(string adUnit, AdvertInfo info) { }

    public void OnRewardedAdRevenuePaidEvent(string adUnit, AdvertInfo info) { }

    /// <summary>The label and amount of the reward are not used: the designers' callbacks say what it grants.</summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnit, AdvertReward reward, AdvertInfo info)
    {
        // Checked when the reward arrives, so a component already gone by then runs no callbacks.
        // The unit is not compared: with two live components subscribed, one reward invokes the
        // callbacks of both.
        if (!Gone)
            RewardCallbacks.Invoke();
    }
}
