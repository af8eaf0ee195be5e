using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// Scene-wide settings from the scene file's "settings" section, kept as raw JSON by section name
/// ("render", "navigation", ...) so that each system reads and checks its own section.
/// </summary>
public sealed class SceneSettings
{
    readonly Dictionary<string, JsonElement> sections = new(StringComparer.Ordinal);

    public void Set(string section, JsonElement value) => sections[section] = value.Clone();

    public bool TryGet(string section, out JsonElement value) => sections.TryGetValue(section, out value);

    public IEnumerable<string> SectionNames => sections.Keys;
}
