namespace Engine.Storage;

/// <summary>
/// Writes a file so that a reader sees either the old contents or the new, never half of them: the bytes
/// go to a temporary file beside it, are flushed to the disk, and the temporary file is renamed over the
/// old one. A failed write leaves the old file as it was and no temporary file behind; the failure is
/// thrown for the caller to report.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="path"/> (creating its folder) with what <paramref name="write"/> puts in the stream.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A name of its own, so two writers of the same file never share a temporary file.
        string temporary = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    /// <summary>Writes <paramref name="path"/> (creating its folder) with <paramref name="bytes"/>.</summary>
    public static void Write(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }
}
