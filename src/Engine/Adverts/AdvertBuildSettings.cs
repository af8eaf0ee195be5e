using System.Text.Json;
using Engine.Scenes;

namespace Engine.Adverts;

/// <summary>
/// The build's advert key and its four ad unit ids, read from content/adverts.json. The key is an account
/// secret: it is never written to a log, a report or a message, and this record prints without it.
/// </summary>
public sealed class AdvertBuildSettings
{
    public const string FileName = "adverts.json";
    public const int KeyLength = 86;
    public const int UnitLength = 16;

    /// <summary>The field names of the four units in the file, one for each advert component.</summary>
    public static readonly string[] UnitNames = ["interstitial", "interstitialAtButton", "rewarded", "rewardedAd"];

    AdvertBuildSettings(string key, IReadOnlyDictionary<string, string> units)
    {
        SdkKey = key;
        Units = units;
    }

    /// <summary>Settings with no key and no units: every load fails as with an unknown unit.</summary>
    public static AdvertBuildSettings None { get; } = new("", new Dictionary<string, string>());

    public string SdkKey { get; }

    /// <summary>Unit ids by the names in <see cref="UnitNames"/>.</summary>
    public IReadOnlyDictionary<string, string> Units { get; }

    public string Unit(string name) => Units.TryGetValue(name, out var id) ? id : "";

    public bool IsKnownUnit(string id) => id.Length > 0 && Units.Values.Contains(id);

    public override string ToString() => $"advert settings ({Units.Count} units, key hidden)";

    public static bool IsValidKey(string? key) => key is { Length: KeyLength } && key.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_');

    public static bool IsValidUnit(string? id) => id is { Length: UnitLength } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>Reads and checks the file; each mistake names the file and the field, never the key's value.</summary>
    public static AdvertBuildSettings Read(ContentFolder content, List<SceneError> errors)
    {
        // A content folder without the file is a build without adverts: every load fails, nothing else.
        if (!content.Exists(FileName))
            return None;
        try
        {
            using var stream = content.OpenRead(FileName);
            using var doc = JsonDocument.Parse(stream);
            return Parse(doc.RootElement, errors);
        }
        catch (JsonException e)
        {
            errors.Add(new SceneError(FileName, "", "", $"not valid JSON (line {e.LineNumber + 1})"));
            return None;
        }
    }

    /// <summary>Checks a parsed file; the settings come back with whatever was valid.</summary>
    public static AdvertBuildSettings Parse(JsonElement root, List<SceneError> errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(FileName, "", "", "expected an object with \"sdkKey\" and \"units\""));
            return None;
        }
        string key = "";
        if (!root.TryGetProperty("sdkKey", out var keyJson) || keyJson.ValueKind != JsonValueKind.String)
            errors.Add(new SceneError(FileName, "", "sdkKey", "missing: the advert key is a text of 86 letters, digits or underscores"));
        else if (!IsValidKey(keyJson.GetString()))
            errors.Add(new SceneError(FileName, "", "sdkKey", $"the advert key has {keyJson.GetString()!.Length} characters or a character other than a letter, digit or underscore; it must be 86 letters, digits or underscores"));
        else
            key = keyJson.GetString()!;

        var units = new Dictionary<string, string>();
        if (!root.TryGetProperty("units", out var unitsJson) || unitsJson.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(FileName, "", "units", "missing: an object naming the four ad unit ids"));
            return new AdvertBuildSettings(key, units);
        }
        var seen = new Dictionary<string, string>();
        foreach (string name in UnitNames)
        {
            string field = "units." + name;
            if (!unitsJson.TryGetProperty(name, out var idJson) || idJson.ValueKind != JsonValueKind.String)
            {
                errors.Add(new SceneError(FileName, "", field, "missing: an ad unit id of 16 lowercase hexadecimal digits"));
                continue;
            }
            string id = idJson.GetString()!;
            if (!IsValidUnit(id))
            {
                errors.Add(new SceneError(FileName, "", field, $"the id has {id.Length} characters or a character other than 0-9 and a-f; it must be 16 lowercase hexadecimal digits"));
                continue;
            }
            if (seen.TryGetValue(id, out var other))
            {
                errors.Add(new SceneError(FileName, "", field, $"the same id as units.{other}; each of the four units needs its own"));
                continue;
            }
            seen[id] = name;
            units[name] = id;
        }
        foreach (var p in unitsJson.EnumerateObject())
            if (!UnitNames.Contains(p.Name))
                errors.Add(new SceneError(FileName, "", "units." + p.Name, $"unknown unit; the units are {string.Join(", ", UnitNames)}"));
        return new AdvertBuildSettings(key, units);
    }
}
