using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>The shape of settings.json: one object of int values and one of float values, keyed by name.</summary>
internal sealed class SettingsFile
{
    [JsonPropertyName("ints")]
    public Dictionary<string, int> Ints { get; set; } = new();

    [JsonPropertyName("floats")]
    public Dictionary<string, float> Floats { get; set; } = new();
}
