using Engine.Adverts;
using Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>Asks the advert service to show its consent dialog, once, on its first frame; development runs skip it with a warning.</summary>
public sealed class ConsentFlow : Component
{
    Action<ConsentError?>? completed;

    protected override void OnFirstFrame() => LoadAndShowCmpFlow();

    public void LoadAndShowCmpFlow()
    {
        if (World.IsDevelopment)
        {
            Log.Warning("The consent flow is not supported in development runs");
            return;
        }
        var log = Log;
        completed ??= error =>
        {
            if (error != null)
                log.Error("Error showing CMP flow: " + error.Message);
            else
                log.Info("CMP flow shown successfully");
        };
        World.Require<AdvertService>().Consent.ShowConsentFlowForExistingUser(completed);
    }
}
