/*
 * Supplies the wording and texture names for the game's adverts as one AdvertCreative, built once
 * by the static initialiser, with no logic or later state.
 */
using Engine.Adverts;

namespace Hushfall.Game.Ads;

/// <summary>What the game's own adverts for the chase runs show and say.</summary>
public static class HouseAdverts
{
    /// <summary>
    /// Interstitial and rewarded adverts each get their own title and three captions, while the two
    /// textures are set once; readonly stops the field being reassigned, so its readers share this
    /// instance.
    /// </summary>
    public static readonly AdvertCreative Creative = new()
    {
        InterstitialTitle = "Hushfall: the chase runs",
        RewardedTitle = "Chase runs: watch to unlock",
        InterstitialCaptions =
        [
            "Something walks the village after dark.",
            "Five chase runs. One breath each.",
            "HUSHFALL  -  the chase runs",
        ],
        RewardedCaptions =
        [
            "Watch to the end to unlock a chase run.",
            "It is faster than you think.",
            "Keep running.",
        ],
        GroundTexture = Textures.TextureNames.Gravel,
        WallTexture = Textures.TextureNames.Stone,
        ConsentReason = "The chase runs unlock by watching short adverts for this game.",
    };
}
