using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Reads the controller files of a content folder ("animations/door.json") into the asset catalog,
/// each under its file name ("door"), so scene files name them in a <see cref="StateAnimator"/>'s field.
/// A file with a mistake is left out and its mistakes are returned; nothing is thrown.
/// </summary>
public static class AnimationLibrary
{
    /// <summary>The folder of the content that holds the controllers.</summary>
    public const string Folder = "animations";

    /// <summary>Adds every good controller of the folder to the catalog; returns the mistakes of the others.</summary>
    public static List<SceneError> Load(ContentFolder content, AssetCatalog catalog, string folder = Folder)
    {
        // Declared even when there is no file, so that scene fields of this type are read as names.
        catalog.DeclareType<AnimationController>();
        var errors = new List<SceneError>();
        string full;
        try
        {
            full = content.FullPath(folder);
        }
        catch (ContentPathException e)
        {
            errors.Add(new SceneError(folder, "", "", e.Message));
            return errors;
        }
        if (!Directory.Exists(full))
            return errors;
        foreach (var path in Directory.EnumerateFiles(full, "*.json").Order(StringComparer.Ordinal))
        {
            string file = $"{folder}/{Path.GetFileName(path)}";
            if (!ContentFolder.IsSafeRelativePath(file))
                errors.Add(new SceneError(file, "", "", "a controller's file name is letters, digits, '_', '-' and '.' only"));
            else if (Read(content, file, catalog, errors) is { } controller)
                catalog.Add(controller.Name, controller);
        }
        return errors;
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
