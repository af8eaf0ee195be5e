namespace Engine.Adverts;

/// <summary>What a rewarded advert pays: the game ignores both.</summary>
public sealed record AdvertReward(string Label, int Amount);
