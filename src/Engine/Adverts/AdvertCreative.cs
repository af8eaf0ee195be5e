namespace Engine.Adverts;

/// <summary>
/// What the game's own adverts show and say, which the game gives the service: the titles of the two
/// kinds, the captions shown in turn while one plays, the textures of the little set the advert walks
/// through (empty for its colours alone), and the consent dialog's reason for showing adverts at all.
/// </summary>
public sealed record AdvertCreative
{
    public string InterstitialTitle { get; init; } = "An advert for this game";

    public string RewardedTitle { get; init; } = "Watch to unlock";

    public IReadOnlyList<string> InterstitialCaptions { get; init; } = ["An advert for this game."];

    public IReadOnlyList<string> RewardedCaptions { get; init; } = ["Watch to the end for the reward."];

    /// <summary>The texture of the set's path underfoot.</summary>
    public string GroundTexture { get; init; } = "";

    /// <summary>The texture of the set's walls.</summary>
    public string WallTexture { get; init; } = "";

    /// <summary>The consent dialog's first line: why the game shows adverts.</summary>
    public string ConsentReason { get; init; } = "Parts of this game unlock by watching short adverts for it.";
}
