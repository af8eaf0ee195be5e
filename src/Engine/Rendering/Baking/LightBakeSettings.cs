using System.Text.Json;
using Engine.Scenes;

namespace Engine.Rendering.Baking;

/// <summary>
/// How a level's light is baked, from the "lighting" section of its file's "settings":
/// <c>{"static": ["Structure", "Furniture"], "texelsPerMetre": 8, "shadowSamples": 12, "gatherRays": 24,
/// "occlusionDistance": 0.7, "occlusion": 0.8, "bounce": 1}</c>. Only the meshes under the listed objects
/// (paths from a root, as references are written) are static: they get light maps and block baked light.
/// </summary>
public sealed class LightBakeSettings
{
    /// <summary>The section of a scene file's "settings" these come from.</summary>
    public const string Section = "lighting";

    const string Keys = "static, texelsPerMetre, shadowSamples, gatherRays, occlusionDistance, occlusion, bounce";

    /// <summary>The objects whose meshes (theirs and their children's) never move.</summary>
    public List<string> StaticObjects { get; } = new();

    /// <summary>Light-map texels along a metre of surface; lower bakes faster and blurs more.</summary>
    public float TexelsPerMetre = 8f;

    /// <summary>Rays from a texel to points spread over each lamp's bulb: the softness of shadow edges.</summary>
    public int ShadowSamples = 12;

    /// <summary>Rays from a texel over its hemisphere, for the corners' occlusion and the light bounced off nearby surfaces.</summary>
    public int GatherRays = 24;

    /// <summary>Within this distance in metres a surface a gather ray meets darkens the texel.</summary>
    public float OcclusionDistance = 0.7f;

    /// <summary>How dark a fully enclosed texel gets, 0 (no occlusion) to 1 (black).</summary>
    public float Occlusion = 0.8f;

    /// <summary>Multiplies the light bounced once off static surfaces (0 for direct light alone).</summary>
    public float Bounce = 1f;

    /// <summary>The largest light map's side in texels; a level that needs more is baked at a lower density.</summary>
    public int MaxAtlasSize = 2048;

    /// <summary>The longest side of one face's chart, in texels.</summary>
    public int MaxChartSize = 256;

    /// <summary>The settings clamped into the ranges the baker works with.</summary>
    public LightBakeSettings Clamped()
    {
        var s = new LightBakeSettings
        {
            TexelsPerMetre = Math.Clamp(TexelsPerMetre, 0.5f, 64f),
            ShadowSamples = Math.Clamp(ShadowSamples, 1, 64),
            GatherRays = Math.Clamp(GatherRays, 0, 256),
            OcclusionDistance = Math.Clamp(OcclusionDistance, 0.05f, 5f),
            Occlusion = Math.Clamp(Occlusion, 0f, 1f),
            Bounce = Math.Clamp(Bounce, 0f, 4f),
            MaxAtlasSize = Math.Clamp(MaxAtlasSize, 64, 4096),
            MaxChartSize = Math.Clamp(MaxChartSize, 4, 1024),
        };
        s.StaticObjects.AddRange(StaticObjects);
        return s;
    }

    /// <summary>Reads a "lighting" section; every mistake is added with the file and the key, and leaves that value at its default.</summary>
    public static LightBakeSettings Read(JsonElement section, string file, List<SceneError> errors)
    {
        var settings = new LightBakeSettings();
        const string prefix = "settings." + Section;
        if (section.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, "", prefix, $"expected an object of lighting settings ({Keys})"));
            return settings;
        }
        foreach (var p in section.EnumerateObject())
        {
            string field = $"{prefix}.{p.Name}";
            switch (p.Name)
            {
                case "static":
                    if (p.Value.ValueKind == JsonValueKind.Array && p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0))
                        settings.StaticObjects.AddRange(p.Value.EnumerateArray().Select(e => e.GetString()!));
                    else
                        errors.Add(new SceneError(file, "", field, $"expected a list of object paths (\"Structure\", \"Furniture/Table\"), got {Clip(p.Value)}"));
                    break;
                case "texelsPerMetre": settings.TexelsPerMetre = ReadNumber(p.Value, 0.5, 64, file, field, errors) ?? settings.TexelsPerMetre; break;
                case "shadowSamples": settings.ShadowSamples = (int?)ReadWhole(p.Value, 1, 64, file, field, errors) ?? settings.ShadowSamples; break;
                case "gatherRays": settings.GatherRays = (int?)ReadWhole(p.Value, 0, 256, file, field, errors) ?? settings.GatherRays; break;
                case "occlusionDistance": settings.OcclusionDistance = ReadNumber(p.Value, 0.05, 5, file, field, errors) ?? settings.OcclusionDistance; break;
                case "occlusion": settings.Occlusion = ReadNumber(p.Value, 0, 1, file, field, errors) ?? settings.Occlusion; break;
                case "bounce": settings.Bounce = ReadNumber(p.Value, 0, 4, file, field, errors) ?? settings.Bounce; break;
                default:
                    errors.Add(new SceneError(file, "", field, $"lighting settings have no key '{p.Name}' ({Keys})"));
                    break;
            }
        }
        return settings;
    }

    static float? ReadNumber(JsonElement value, double min, double max, string file, string field, List<SceneError> errors)
    {
        if (value.ValueKind == JsonValueKind.Number && value.GetDouble() is var d && double.IsFinite(d) && d >= min && d <= max)
            return (float)d;
        errors.Add(new SceneError(file, "", field, $"expected a number from {min} to {max}, got {Clip(value)}"));
        return null;
    }

    static double? ReadWhole(JsonElement value, int min, int max, string file, string field, List<SceneError> errors)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max)
            return n;
        errors.Add(new SceneError(file, "", field, $"expected a whole number from {min} to {max}, got {Clip(value)}"));
        return null;
    }

    static string Clip(JsonElement value)
    {
        string text = value.GetRawText();
        return text.Length <= 60 ? text : text[..57] + "...";
    }
}
