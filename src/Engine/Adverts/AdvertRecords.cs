namespace Engine.Adverts;

/// <summary>The two kinds of full-screen advert the service serves.</summary>
public enum AdvertKind
{
    Interstitial,
    Rewarded,
}

/// <summary>What the service says about an advert it loaded or showed.</summary>
public sealed record AdvertInfo(string AdUnitId, AdvertKind Kind, string Title);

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

/// <summary>What a rewarded advert pays: the game ignores both.</summary>
public sealed record AdvertReward(string Label, int Amount);

/// <summary>What the service reports once it has started.</summary>
public sealed record AdvertConfiguration(bool ConsentAnswered, bool ConsentGiven);

/// <summary>Why the consent flow could not be shown.</summary>
public sealed record ConsentError(string Message);
