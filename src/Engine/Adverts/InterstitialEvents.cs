namespace Engine.Adverts;

/// <summary>
/// The interstitial events of the service. Every subscriber hears every event, whichever component asked;
/// the service raises them at the start of a frame, on the main thread.
/// </summary>
public sealed class InterstitialEvents
{
    public event Action<string, AdvertInfo>? Loaded;
    public event Action<string, AdvertError>? LoadFailed;
    public event Action<string, AdvertInfo>? Displayed;
    public event Action<string, AdvertInfo>? Clicked;
    public event Action<string, AdvertInfo>? Hidden;
    public event Action<string, AdvertError, AdvertInfo>? DisplayFailed;

    internal void RaiseLoaded(AdvertInfo info) => Loaded?.Invoke(info.AdUnitId, info);
    internal void RaiseLoadFailed(string unit, AdvertError error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(AdvertInfo info) => Displayed?.Invoke(info.AdUnitId, info);
    internal void RaiseClicked(AdvertInfo info) => Clicked?.Invoke(info.AdUnitId, info);
    internal void RaiseHidden(AdvertInfo info) => Hidden?.Invoke(info.AdUnitId, info);
    internal void RaiseDisplayFailed(AdvertInfo info, AdvertError error) => DisplayFailed?.Invoke(info.AdUnitId, error, info);

    internal int SubscriberCount => Loaded?.GetInvocationList().Length ?? 0;
}
