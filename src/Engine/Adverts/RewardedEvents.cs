/*
 * Passes what happens to a rewarded advert on to subscribers. Each raise method invokes its event
 * at once and does nothing when nobody has subscribed. Subscribers run in turn, so an exception
 * from one keeps the later ones from hearing that event.
 */
namespace Engine.Adverts;

/// <summary>The rewarded events of the service; as the interstitial ones, plus revenue and the reward.</summary>
public sealed class RewardedEvents
{
    public event Action<string, AdvertInfo>? Loaded;
    public event Action<string, AdvertError>? LoadFailed;
    public event Action<string, AdvertInfo>? Displayed;
    public event Action<string, AdvertInfo>? Clicked;
    public event Action<string, AdvertInfo>? RevenuePaid;
    public event Action<string, AdvertInfo>? Hidden;
    public event Action<string, AdvertError, AdvertInfo>? DisplayFailed;
    public event Action<string, AdvertReward, AdvertInfo>? ReceivedReward;

    internal void RaiseLoaded(AdvertInfo info) => Loaded?.Invoke(info.AdUnitId, info);
    /// <summary>
    /// A failed load has no AdvertInfo to take the unit id from, so the caller passes it.
    /// </summary>
    internal void RaiseLoadFailed(string unit, AdvertError error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(AdvertInfo info) => Displayed?.Invoke(info.AdUnitId, info);
    internal void RaiseClicked(AdvertInfo info) => Clicked?.Invoke(info.AdUnitId, info);
    internal void RaiseRevenuePaid(AdvertInfo info) => RevenuePaid?.Invoke(info.AdUnitId, info);
    internal void RaiseHidden(AdvertInfo info) => Hidden?.Invoke(info.AdUnitId, info);
    /// <summary>
    /// The event hands on the error before the info, the reverse of this method's parameters.
    /// </summary>
    internal void RaiseDisplayFailed(AdvertInfo info, AdvertError error) => DisplayFailed?.Invoke(info.AdUnitId, error, info);
    internal void RaiseReceivedReward(AdvertInfo info, AdvertReward reward) => ReceivedReward?.Invoke(info.AdUnitId, reward, info);
}
