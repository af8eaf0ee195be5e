using System.Globalization;

namespace Engine.Adverts;

/// <summary>
/// How the local advert service behaves, for testers and tests: how often a load finds an advert, how
/// long it takes, how often loads and shows fail, whether the viewer closes adverts early, whether the
/// consent flow fails, and whether the machine counts as offline. Draws come from its own seeded random.
/// </summary>
public sealed record AdvertBehaviour
{
    /// <summary>Share of loads that find an advert (0 to 1); the rest fail with "no fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Real seconds a load takes to answer.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>Share of loads that fail outright (0 to 1).</summary>
    public float LoadFailure { get; init; }

    /// <summary>Share of shows that fail to display (0 to 1).</summary>
    public float DisplayFailure { get; init; }

    /// <summary>When set, the viewer closes every advert after this many real seconds (before a reward is due).</summary>
    public float? EarlyClose { get; init; }

    /// <summary>When set, the consent flow ends with an error carrying this message (which may be empty).</summary>
    public string? ConsentError { get; init; }

    /// <summary>Every load fails as if there were no connection.</summary>
    public bool Offline { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Real seconds before an interstitial may be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Real seconds a rewarded advert must run before it pays.</summary>
    public float RewardedSeconds { get; init; } = 10f;

    public const string Syntax =
        "offline, fill=R, delay=S, load-fail=R, display-fail=R, early-close[=S], consent-error[=MESSAGE], " +
        "seed=N, interstitial=S, rewarded=S (R a share from 0 to 1, S seconds), separated by commas";

    /// <summary>
    /// Reads "fill=0.5,delay=2,offline" on top of this behaviour; null with the reason on a mistake. A
    /// consent error's message runs to the end of the text, commas and all.
    /// </summary>
    public AdvertBehaviour? With(string text, out string? error)
    {
        error = null;
        var b = this;
        string rest = text.Trim();
        while (rest.Length > 0)
        {
            string item;
            if (rest.StartsWith("consent-error", StringComparison.Ordinal))
            {
                item = rest;
                rest = "";
            }
            else
            {
                int comma = rest.IndexOf(',');
                item = (comma < 0 ? rest : rest[..comma]).Trim();
                rest = comma < 0 ? "" : rest[(comma + 1)..].TrimStart();
            }
            if (item.Length == 0)
                continue;
            int eq = item.IndexOf('=');
            string name = eq < 0 ? item : item[..eq].Trim();
            string? value = eq < 0 ? null : item[(eq + 1)..];
            switch (name)
            {
                case "offline":
                    b = b with { Offline = value is null || value.Trim() is "1" or "true" or "yes" };
                    break;
                case "online":
                    b = b with { Offline = false };
                    break;
                case "consent-error":
                    b = b with { ConsentError = value ?? "" };
                    break;
                case "early-close":
                    if (value is null)
                        b = b with { EarlyClose = 1f };
                    else if (Seconds(value) is { } s)
                        b = b with { EarlyClose = s };
                    else
                        return Bad(out error, item);
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Bad(out error, item);
                    b = b with { Seed = seed };
                    break;
                case "fill" or "load-fail" or "display-fail":
                    if (Share(value) is not { } r)
                        return Bad(out error, item);
                    b = name switch
                    {
                        "fill" => b with { FillRate = r },
                        "load-fail" => b with { LoadFailure = r },
                        _ => b with { DisplayFailure = r },
                    };
                    break;
                case "delay" or "interstitial" or "rewarded":
                    if (Seconds(value) is not { } sec)
                        return Bad(out error, item);
                    b = name switch
                    {
                        "delay" => b with { LoadDelay = sec },
                        "interstitial" => b with { InterstitialSeconds = sec },
                        _ => b with { RewardedSeconds = sec },
                    };
                    break;
                default:
                    return Bad(out error, item);
            }
        }
        return b;
    }

    static AdvertBehaviour? Bad(out string error, string item)
    {
        error = $"'{item}' is not an advert setting; use {Syntax}";
        return null;
    }

    static float? Share(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v is >= 0f and <= 1f ? v : null;

    static float? Seconds(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= 0f && v <= 3600f ? v : null;
}
