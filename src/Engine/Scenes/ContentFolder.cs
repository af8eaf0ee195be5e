namespace Hushfall.Engine.Scenes;

/// <summary>
/// The content folder (scenes, prefabs, the build list, sounds). Files are named by paths relative to
/// it; a path that could leave the folder is refused before anything is opened.
/// </summary>
public sealed class ContentFolder
{
    public ContentFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The folder beside the running program, or the first "content" folder found above it.</summary>
    public static ContentFolder Locate(string? explicitRoot = null)
    {
        if (explicitRoot != null)
            return new ContentFolder(explicitRoot);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildList.FileName)))
                return new ContentFolder(candidate);
        }
        return new ContentFolder(Path.Combine(AppContext.BaseDirectory, "content"));
    }

    /// <summary>Letters, digits, '_', '-', '.' and '/' only; no leading '/', no empty, '.' or '..' part.</summary>
    public static bool IsSafeRelativePath(string path)
    {
        if (path.Length == 0 || path.Length > 200)
            return false;
        foreach (char ch in path)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.' or '/'))
                return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        return true;
    }

    /// <summary>The full path of a content file; throws <see cref="ContentPathException"/> for an unsafe path.</summary>
    public string FullPath(string relative)
    {
        if (!IsSafeRelativePath(relative))
            throw new ContentPathException($"'{relative}' is not a path inside the content folder");
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentPathException($"'{relative}' leaves the content folder");
        return full;
    }

    public bool Exists(string relative) => IsSafeRelativePath(relative) && File.Exists(FullPath(relative));

    public Stream OpenRead(string relative)
    {
        string full = FullPath(relative);
        if (!File.Exists(full))
            throw new FileNotFoundException($"no file '{relative}' in the content folder {Root}");
        return File.OpenRead(full);
    }
}

/// <summary>A content path that is malformed or would leave the content folder.</summary>
public sealed class ContentPathException(string message) : Exception(message);
