namespace Engine.Storage;

/// <summary>
/// A folder of files named by a content hash and an extension. Only a lower-case hexadecimal hash names
/// a file, so a key read from anywhere can never reach outside the folder.
/// </summary>
public sealed class HashNamedFiles
{
    private readonly string extension;
    private readonly string what;

    /// <summary>A folder (made when the first file is stored) of <paramref name="what"/> files ending in <paramref name="extension"/>.</summary>
    public HashNamedFiles(string folder, string extension, string what)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        this.extension = extension;
        this.what = what;
    }

    /// <summary>The folder the files are kept in.</summary>
    public string Folder { get; }

    /// <summary>The file of a hash.</summary>
    /// <exception cref="ArgumentException">The hash is not lower-case hexadecimal (at most 128 digits).</exception>
    public string PathFor(string hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        bool valid = hash.Length is > 0 and <= 128;
        foreach (char c in hash)
            valid &= c is (>= '0' and <= '9') or (>= 'a' and <= 'f');
        if (!valid)
            throw new ArgumentException($"A {what} cache key must be a lower-case hexadecimal hash.", nameof(hash));
        return Path.Combine(Folder, hash + extension);
    }
}
