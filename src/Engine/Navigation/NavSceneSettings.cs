using System.Text.Json;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// Reads the "navigation" section of a scene file's "settings":
/// <c>{"agentRadius": 0.35, "agentHeight": 1.9, "maxClimb": 0.3, "maxSlope": 40, "cellSize": 0.1}</c>.
/// </summary>
public static class NavSceneSettings
{
    /// <summary>The section of a scene file's "settings" these come from.</summary>
    public const string Section = "navigation";

    const string Keys = "agentRadius, agentHeight, maxClimb, maxSlope, cellSize, cellHeight, maxEdgeError, minIslandArea";

    /// <summary>The bake settings of a section; every mistake is added with the file and the key, and leaves that value at its default.</summary>
    public static NavBakeSettings Read(JsonElement section, string file, List<SceneError> errors)
    {
        var settings = new NavBakeSettings();
        const string prefix = "settings." + Section;
        if (section.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, "", prefix, $"expected an object of navigation settings ({Keys})"));
            return settings;
        }
        foreach (var p in section.EnumerateObject())
        {
            string field = $"{prefix}.{p.Name}";
            float? value = Number(p.Value);
            // Each key names its own rule, so that a wrong value says what would be right.
            (bool ok, string rule) = p.Name switch
            {
                "agentRadius" => (value >= 0, "a number of at least 0"),
                "agentHeight" => (value > 0, "a number above 0"),
                "maxClimb" => (value >= 0, "a number of at least 0"),
                "maxSlope" => (value is >= 0 and < 90, "a number of degrees from 0 up to but not including 90"),
                "cellSize" => (value > 0, "a number above 0"),
                "cellHeight" => (value > 0, "a number above 0"),
                "maxEdgeError" => (value >= 0, "a number of at least 0"),
                "minIslandArea" => (value >= 0, "a number of at least 0"),
                _ => (false, ""),
            };
            if (rule.Length == 0)
            {
                errors.Add(new SceneError(file, "", field, $"navigation settings have no key '{p.Name}' ({Keys})"));
                continue;
            }
            if (!ok)
            {
                errors.Add(new SceneError(file, "", field, $"expected {rule}, got {p.Value.GetRawText()}"));
                continue;
            }
            float v = value!.Value;
            settings = p.Name switch
            {
                "agentRadius" => settings with { AgentRadius = v },
                "agentHeight" => settings with { AgentHeight = v },
                "maxClimb" => settings with { MaxClimb = v },
                "maxSlope" => settings with { MaxSlopeDegrees = v },
                "cellSize" => settings with { CellSize = v },
                "cellHeight" => settings with { CellHeight = v },
                "maxEdgeError" => settings with { MaxEdgeError = v },
                _ => settings with { MinIslandArea = v },
            };
        }
        return settings;
    }

    static float? Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.GetDouble() is var d && double.IsFinite(d) ? (float)d : null;
}
