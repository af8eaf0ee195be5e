using System.Text.Json;
using Engine.Scenes;

namespace Hushfall.Game.Flow;

/// <summary>
/// The build's web addresses, from content/links.json: the page the connectivity gate asks for, how long
/// it waits for an answer, and the makers' video-channel page the channel link opens.
/// <c>{"probeAddress": "http://example.com/", "probeTimeoutSeconds": 5, "channelAddress": "https://..."}</c>
/// </summary>
public sealed class LinkSettings
{
    public const string FileName = "links.json";

    public const float MinTimeout = 0.1f;
    public const float MaxTimeout = 30f;

    public string ProbeAddress { get; init; } = "http://example.com/";

    /// <summary>A probe with no answer after this many real seconds counts as a lost connection.</summary>
    public float ProbeTimeoutSeconds { get; init; } = 5f;

    public string ChannelAddress { get; init; } = "";

    /// <summary>
    /// True for an absolute http or https address made only of letters, digits and - . _ ~ : / ? # = % + @ ,
    /// (no spaces, quotes or shell characters), with a host and no user name in it.
    /// </summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2000)
            return false;
        foreach (char c in address)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '=' or '%' or '+' or '@' or ','))
                return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0
            && uri.UserInfo.Length == 0;
    }

    /// <summary>Reads links.json; a missing file or a bad value is a mistake naming the file and the key, and keeps the default.</summary>
    public static LinkSettings Read(ContentFolder content, List<SceneError> errors)
    {
        if (!content.Exists(FileName))
        {
            errors.Add(new SceneError(FileName, "", "", "the file is missing: the connectivity gate and the channel link need it"));
            return new LinkSettings();
        }
        using var stream = content.OpenRead(FileName);
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), errors);
    }

    /// <summary>Reads the text of a links file; mistakes are added with the key they belong to.</summary>
    public static LinkSettings Parse(string json, List<SceneError> errors)
    {
        var defaults = new LinkSettings();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            errors.Add(new SceneError(FileName, "", "", $"not valid JSON: {e.Message}"));
            return defaults;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new SceneError(FileName, "", "", "expected an object with probeAddress, probeTimeoutSeconds and channelAddress"));
                return defaults;
            }
            string probe = defaults.ProbeAddress, channel = defaults.ChannelAddress;
            float timeout = defaults.ProbeTimeoutSeconds;
            bool sawProbe = false, sawChannel = false;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "probeAddress":
                        sawProbe = true;
                        probe = Address(p, errors) ?? probe;
                        break;
                    case "channelAddress":
                        sawChannel = true;
                        channel = Address(p, errors) ?? channel;
                        break;
                    case "probeTimeoutSeconds":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.GetDouble() is var t && t >= MinTimeout && t <= MaxTimeout)
                            timeout = (float)t;
                        else
                            errors.Add(new SceneError(FileName, "", p.Name, $"expected a number of seconds from {MinTimeout} to {MaxTimeout}, got {p.Value.GetRawText()}"));
                        break;
                    default:
                        errors.Add(new SceneError(FileName, "", p.Name, "unknown key (probeAddress, probeTimeoutSeconds, channelAddress)"));
                        break;
                }
            }
            if (!sawProbe)
                errors.Add(new SceneError(FileName, "", "probeAddress", "missing"));
            if (!sawChannel)
                errors.Add(new SceneError(FileName, "", "channelAddress", "missing"));
            return new LinkSettings { ProbeAddress = probe, ProbeTimeoutSeconds = timeout, ChannelAddress = channel };
        }
    }

    static string? Address(JsonProperty p, List<SceneError> errors)
    {
        string? value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        if (IsWebAddress(value))
            return value;
        errors.Add(new SceneError(FileName, "", p.Name, $"expected an http:// or https:// address without spaces, quotes or shell characters, got {p.Value.GetRawText()}"));
        return null;
    }
}
