using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Reads the controller files of a content folder ("animations/door.json") into the asset catalog,
/// each under its file name ("door"), so scene files name them in a <see cref="StateAnimator"/>'s field:
/// all at once (to check the content), or each when a scene first names it (a game's start). A file with
/// a mistake is left out and its mistakes are reported; nothing is thrown.
/// </summary>
public static class AnimationLibrary
{
    /// <summary>The folder of the content that holds the controllers.</summary>
    public const string Folder = "animations";

    /// <summary>Adds every good controller of the folder to the catalog; returns the mistakes of the others.</summary>
    public static List<SceneError> Load(ContentFolder content, AssetCatalog catalog, string folder = Folder)
    {
        var errors = new List<SceneError>();
        EachFile(content, catalog, folder, errors, file =>
        {
            if (Read(content, file, catalog, errors) is { } controller)
                catalog.Add(controller.Name, controller);
        });
        return errors;
    }

    /// <summary>
    /// Adds every controller of the folder to the catalog to be read when a scene first names it, so a
    /// start reads only the ones its scene uses; a file's mistakes go to <paramref name="report"/> then,
    /// and the scene finds no controller of that name. Returns the mistakes found at once (a file name
    /// that cannot be used).
    /// </summary>
    public static List<SceneError> LoadWhenNamed(ContentFolder content, AssetCatalog catalog, Action<SceneError> report, string folder = Folder)
    {
        ArgumentNullException.ThrowIfNull(report);
        var errors = new List<SceneError>();
        EachFile(content, catalog, folder, errors, file => catalog.AddWhenAsked(Path.GetFileNameWithoutExtension(file), () =>
        {
            var mistakes = new List<SceneError>();
            var controller = Read(content, file, catalog, mistakes);
            foreach (var mistake in mistakes)
                report(mistake);
            return controller;
        }));
        return errors;
    }

    // Each of the folder's controller files ("animations/door.json") in order; a name that cannot be used is named in the errors instead.
    static void EachFile(ContentFolder content, AssetCatalog catalog, string folder, List<SceneError> errors, Action<string> each)
    {
        // Declared even when there is no file, so that scene fields of this type are read as names.
        catalog.DeclareType<AnimationController>();
        string full;
        try
        {
            full = content.FullPath(folder);
        }
        catch (ContentPathException e)
        {
            errors.Add(new SceneError(folder, "", "", e.Message));
            return;
        }
        if (!Directory.Exists(full))
            return;
        foreach (var path in Directory.EnumerateFiles(full, "*.json").Order(StringComparer.Ordinal))
        {
            string file = $"{folder}/{Path.GetFileName(path)}";
            if (!ContentFolder.IsSafeRelativePath(file))
                errors.Add(new SceneError(file, "", "", "a controller's file name is letters, digits, '_', '-' and '.' only"));
            else
                each(file);
        }
    }

    /// <summary>Reads one controller file, named after the file; null, with its mistakes added, when it has any.</summary>
    public static AnimationController? Read(ContentFolder content, string file, AssetCatalog catalog, List<SceneError> errors)
    {
        var document = ContentJson.Read(content, file, errors, new SceneError(file, "", "", ""));
        if (document is null)
            return null;
        using (document)
            return new ControllerFileReader(file, catalog, errors).Read(Path.GetFileNameWithoutExtension(file), document.RootElement);
    }
}
