namespace Engine.Adverts;

/// <summary>What the service says about an advert it loaded or showed.</summary>
public sealed record AdvertInfo(string AdUnitId, AdvertKind Kind, string Title);
