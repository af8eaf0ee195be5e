namespace Engine.Adverts;

/// <summary>Why a load or a show failed: a code and a message for people.</summary>
public sealed record AdvertError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int Offline = -1009;
    public const int LoadFailure = -1;
    public const int NotInitialised = -5601;
    public const int UnknownUnit = -5602;
    public const int NotReady = -5603;
    public const int DisplayFailure = -5604;
}
