namespace Engine.Adverts;

/// <summary>What the service reports once it has started.</summary>
public sealed record AdvertConfiguration(bool ConsentAnswered, bool ConsentGiven);
