using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// The scenes of the game by build index, read from "build.json" in the content folder. An index whose
/// scene is not built yet holds null and keeps its place, so saved build indices stay valid.
/// </summary>
public sealed class BuildList
{
    public const string FileName = "build.json";

    /// <summary>One scene of the list.</summary>
    public sealed record Entry(string Name, string File);

    readonly List<Entry?> entries;

    BuildList(List<Entry?> entries) => this.entries = entries;

    public int Count => entries.Count;

    /// <summary>The entry at a build index, or null for a place not filled yet.</summary>
    public Entry? this[int index] => index >= 0 && index < entries.Count ? entries[index] : null;

    /// <summary>Reads the build list; mistakes are added to the list and leave their place empty.</summary>
    public static BuildList Read(ContentFolder content, List<SceneError> errors)
    {
        var entries = new List<Entry?>();
        {
            using var document = ContentJson.Read(content, FileName, errors, new SceneError(FileName, "", "", ""));
            if (document is null)
                return new BuildList(entries);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new SceneError(FileName, "", "scenes", "expected {\"scenes\": [{\"name\": ..., \"file\": ...}, null, ...]}"));
                return new BuildList(entries);
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in scenes.EnumerateArray())
            {
                string field = $"scenes[{entries.Count}]";
                entries.Add(null);
                if (item.ValueKind == JsonValueKind.Null)
                    continue;
                string? name = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                string? file = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file))
                    errors.Add(new SceneError(FileName, "", field, "each scene needs a \"name\" and a \"file\" text (or null for a place not built yet)"));
                else if (!ContentFolder.IsSafeRelativePath(file))
                    errors.Add(new SceneError(FileName, "", field, $"'{Quote.Clip(file)}' is not a path inside the content folder"));
                else if (!names.Add(name))
                    errors.Add(new SceneError(FileName, "", field, $"two scenes are named '{Quote.Clip(name)}'"));
                else
                    entries[^1] = new Entry(name, file);
            }
            // The game starts at index 0: a list without a scene there cannot be played.
            if (entries.Count == 0)
                errors.Add(new SceneError(FileName, "", "scenes", "the list is empty; index 0 must be the main menu"));
            else if (scenes[0].ValueKind == JsonValueKind.Null)
                errors.Add(new SceneError(FileName, "", "scenes[0]", "index 0 is the main menu and cannot be left for later"));
        }
        return new BuildList(entries);
    }
}
