namespace Engine.Adverts;

/// <summary>
/// Asks the player whether the adverts may remember what they watched. The answer is kept in the advert
/// service's file; a player who has answered is not asked again.
/// </summary>
public sealed class ConsentService
{
    readonly AdvertService service;

    internal ConsentService(AdvertService service) => this.service = service;

    /// <summary>
    /// Shows the consent dialog unless the player has answered already; the callback hears once, at the
    /// start of a frame, when the flow ends: with null, or with the error that stopped it.
    /// </summary>
    public void ShowConsentFlowForExistingUser(Action<ConsentError?> onCompleted)
    {
        if (service.Behaviour.ConsentError is { } message)
        {
            service.Enqueue(() => onCompleted(new ConsentError(message)));
            return;
        }
        if (service.ConsentAnswer.HasValue)
        {
            service.Enqueue(() => onCompleted(null));
            return;
        }
        if (service.Dialog is { } open)
        {
            open.AlsoTell(onCompleted);
            return;
        }
        service.Dialog = ConsentDialog.Open(service, onCompleted);
    }

    internal void Answered(ConsentDialog dialog, bool agreed)
    {
        service.StoreConsent(agreed);
        service.Dialog = null;
        foreach (var callback in dialog.Callbacks)
            service.Enqueue(() => callback(null));
    }
}
