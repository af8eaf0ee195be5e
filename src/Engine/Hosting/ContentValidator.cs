using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>The "validate" command: checks the build list and every scene it names.</summary>
public static class ContentValidator
{
    /// <summary>Writes every mistake to the writer; returns the exit code (0 clean, 1 with mistakes).</summary>
    public static int Run(SceneFileSource source, TextWriter output) => Run(source, Array.Empty<SceneError>(), output);

    /// <summary>As above, with the mistakes already found in asset files (animation controllers).</summary>
    public static int Run(SceneFileSource source, IReadOnlyList<SceneError> assetErrors, TextWriter output)
    {
        var errors = new List<SceneError>(assetErrors);
        errors.AddRange(source.ValidateAll());
        int scenes = 0;
        for (int i = 0; i < source.Count; i++)
            if (source.Exists(i))
                scenes++;
        foreach (var error in errors)
            output.WriteLine(error.ToString());
        output.WriteLine(errors.Count == 0
            ? $"{scenes} scene(s) of {source.Count} places in the build list: no mistakes"
            : $"{scenes} scene(s) checked: {errors.Count} mistake(s)");
        return errors.Count == 0 ? 0 : 1;
    }
}
