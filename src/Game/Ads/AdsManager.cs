using Engine.Adverts;
using Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>Starts the advert service with the build's key, once, on its first frame; it never waits for the answer.</summary>
public sealed class AdsManager : Component
{
    /// <summary>The build's advert key, filled from the build settings; never logged.</summary>
    public string SdkKey = "";

    static readonly Action<AdvertConfiguration> Initialised = _ => { };

    protected override void OnCreated()
    {
        if (SdkKey.Length == 0 && World.System<AdvertService>() is { } service)
            SdkKey = service.Build.SdkKey;
    }

    protected override void OnFirstFrame() => InitialAds();

    public void InitialAds()
    {
        Log.Info("Initialising the advert service");
        var service = World.Require<AdvertService>();
        service.AddInitialisedCallback(Initialised);
        service.SetSdkKey(SdkKey);
        service.Initialise();
    }
}
