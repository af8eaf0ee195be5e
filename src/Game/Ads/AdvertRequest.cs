using Engine.Adverts;
using Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>
/// The cycle both kinds of advert component share: load on request, show the moment it loads, retry a
/// failed load after 2, 4, 8 … 64 seconds of game time, and load again at once when a show fails. The
/// kinds differ only in their service calls and in the names of the event handlers they subscribe.
/// </summary>
public abstract class AdvertRequest : Component
{
    public string adUnitId = "";
    public int retryAttempt;

    AdvertService? service;
    bool subscribed;
    bool awaitingLoad;

    /// <summary>True once the component's object is gone; it may still hear the load it was waiting for.</summary>
    protected bool Gone { get; private set; }

    /// <summary>The unit's name in the build's advert settings.</summary>
    protected abstract string UnitName { get; }

    /// <summary>The name of the public operation that asks for a load, which a retry calls later.</summary>
    protected abstract string LoadOperation { get; }

    protected abstract void Subscribe(AdvertService service);

    protected abstract void Unsubscribe(AdvertService service);

    protected abstract void Load(AdvertService service, string adUnit);

    protected abstract void Show(AdvertService service, string adUnit);

    protected override void OnCreated()
    {
        service = World.System<AdvertService>();
        if (adUnitId.Length == 0 && service != null)
            adUnitId = service.Build.Unit(UnitName);
    }

    protected override void OnFirstFrame()
    {
        Subscribe(service!);
        subscribed = true;
    }

    protected void RequestLoad()
    {
        awaitingLoad = true;
        Load(service!, adUnitId);
    }

    protected void AnswerLoaded(string adUnit)
    {
        awaitingLoad = false;
        Show(service!, adUnit);
        retryAttempt = 0;
        if (Gone)
            StopListening();
    }

    protected void AnswerLoadFailed()
    {
        awaitingLoad = false;
        if (Gone)
        {
            StopListening();
            return;
        }
        retryAttempt++;
        CallLater(LoadOperation, RetryDelay(retryAttempt));
    }

    protected void AnswerDisplayFailed()
    {
        if (!Gone)
            RequestLoad();
    }

    /// <summary>2 to the power of the attempts so far, at most 64 seconds.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(6, attempt));

    // A component whose scene went away while its load was under way still hears the load, so the advert
    // the player asked for shows; it hears nothing after that.
    protected override void OnDestroyed()
    {
        Gone = true;
        if (!awaitingLoad)
            StopListening();
    }

    void StopListening()
    {
        if (!subscribed || service is null)
            return;
        Unsubscribe(service);
        subscribed = false;
    }
}
