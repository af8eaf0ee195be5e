using System.Text.Json;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// How a scene is lit and fogged as a whole, from the "render" section of its file's "settings":
/// <c>{"ambient": "#0b0f18", "fogColor": "#05070b", "fogStart": 3, "fogEnd": 18, "exposure": 1}</c>.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The section of a scene file's "settings" these come from.</summary>
    public const string Section = "render";

    /// <summary>Light that reaches every surface from everywhere.</summary>
    public Color4 Ambient = new(0.22f, 0.23f, 0.26f);

    public Color4 FogColor = Color4.Black;

    /// <summary>View distance where fog begins, in metres.</summary>
    public float FogStart;

    /// <summary>View distance where fog hides everything; at or below the start there is no fog.</summary>
    public float FogEnd;

    /// <summary>Multiplies the lit colour before fog: below 1 darkens the whole scene.</summary>
    public float Exposure = 1f;

    public bool HasFog => FogEnd > FogStart;

    /// <summary>
    /// Reads a "render" section; every mistake is added with the file and the key, and leaves that value
    /// at its default.
    /// </summary>
    public static RenderSettings Read(JsonElement section, string file, List<SceneError> errors)
    {
        var settings = new RenderSettings();
        const string prefix = "settings." + Section;
        if (section.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, "", prefix, "expected an object of render settings (ambient, fogColor, fogStart, fogEnd, exposure)"));
            return settings;
        }
        foreach (var p in section.EnumerateObject())
        {
            string field = $"{prefix}.{p.Name}";
            switch (p.Name)
            {
                case "ambient": settings.Ambient = ReadColor(p.Value, file, field, errors) ?? settings.Ambient; break;
                case "fogColor": settings.FogColor = ReadColor(p.Value, file, field, errors) ?? settings.FogColor; break;
                case "fogStart": settings.FogStart = ReadDistance(p.Value, file, field, errors) ?? settings.FogStart; break;
                case "fogEnd": settings.FogEnd = ReadDistance(p.Value, file, field, errors) ?? settings.FogEnd; break;
                case "exposure": settings.Exposure = ReadDistance(p.Value, file, field, errors) ?? settings.Exposure; break;
                default:
                    errors.Add(new SceneError(file, "", field, $"render settings have no key '{p.Name}' (ambient, fogColor, fogStart, fogEnd, exposure)"));
                    break;
            }
        }
        return settings;
    }

    static Color4? ReadColor(JsonElement value, string file, string field, List<SceneError> errors)
    {
        if (value.ValueKind == JsonValueKind.String && Color4.TryParseHex(value.GetString()!, out var hex))
            return hex;
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4 && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var n = value.EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();
            return new Color4(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        errors.Add(new SceneError(file, "", field, $"expected a colour (\"#RRGGBB\" or [r, g, b] from 0 to 1), got {value.GetRawText()}"));
        return null;
    }

    static float? ReadDistance(JsonElement value, string file, string field, List<SceneError> errors)
    {
        if (value.ValueKind == JsonValueKind.Number && value.GetDouble() is >= 0 and var d && double.IsFinite(d))
            return (float)d;
        errors.Add(new SceneError(file, "", field, $"expected a number of at least 0, got {value.GetRawText()}"));
        return null;
    }
}
