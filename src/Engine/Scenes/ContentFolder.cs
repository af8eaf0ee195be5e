using Engine.Storage;

namespace Engine.Scenes;

/// <summary>
/// The content folder (scenes, prefabs, the build list, sounds). Files are named by paths relative to
/// it; a path that could leave the folder is refused before anything is opened, and so is a path that
/// a symbolic link inside the folder would lead out of it.
/// </summary>
public sealed class ContentFolder
{
    /// <summary>The most a content file read whole may hold; the largest level is a small fraction of it.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>How many symbolic links one path may pass through before it is refused as a loop.</summary>
    const int MaxLinkHops = 32;

    string? realRoot;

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

    /// <summary>
    /// The full path of a content file; throws <see cref="ContentPathException"/> for an unsafe path or
    /// one that a symbolic link leads out of the folder.
    /// </summary>
    public string FullPath(string relative)
    {
        if (!IsSafeRelativePath(relative))
            throw new ContentPathException($"'{relative}' is not a path inside the content folder");
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentPathException($"'{relative}' leaves the content folder");
        realRoot ??= RealPath(Root);
        if (!RealPath(full).StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentPathException($"'{relative}' is a link that leads out of the content folder; content is read only from inside it");
        return full;
    }

    public bool Exists(string relative)
    {
        if (!IsSafeRelativePath(relative))
            return false;
        try
        {
            return File.Exists(FullPath(relative));
        }
        catch (Exception e) when (e is ContentPathException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public Stream OpenRead(string relative) => new MemoryStream(ReadAllBytes(relative), writable: false);

    /// <summary>
    /// Reads a whole content file: a regular file of at most <see cref="MaxFileBytes"/>. Throws
    /// <see cref="ContentPathException"/> for a path outside the folder, <see cref="IOException"/> for
    /// anything else that is not such a file (a named pipe or a device is never opened).
    /// </summary>
    public byte[] ReadAllBytes(string relative)
    {
        string full = FullPath(relative);
        if (!File.Exists(full))
            throw new FileNotFoundException($"no file '{relative}' in the content folder {Root}");
        return BoundedFile.ReadAllBytes(full, MaxFileBytes);
    }

    /// <summary>The path with every symbolic link along it followed (a missing tail is kept as it is).</summary>
    static string RealPath(string full)
    {
        string root = Path.GetPathRoot(full)!;
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        string current = root;
        int hops = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops)
                throw new ContentPathException($"'{next}' passes through too many links");
            // A link's target is read from where the link is: push it back, part by part.
            string resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            string resolvedRoot = Path.GetPathRoot(resolved)!;
            foreach (var p in resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
                pending.Push(p);
            current = resolvedRoot;
        }
        return current.Length > root.Length ? current.TrimEnd(Path.DirectorySeparatorChar) : current;
    }
}
