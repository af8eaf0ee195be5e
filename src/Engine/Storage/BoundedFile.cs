using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Reads a file whole only when it is a regular file (after links) of at most a given size: a named
/// pipe would block the opening for ever and a device can be endless, so neither is ever opened.
/// </summary>
public static class BoundedFile
{
    /// <summary>The bytes of a regular file; <see cref="IOException"/> when it is something else or too large.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        if (KindOf(path) is { } kind && kind != FileKind.Regular)
            throw new IOException($"it is {Describe(kind)}, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // The length said by the file system is only a hint: read at most one byte past the limit.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw new IOException($"it holds more than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
                break;
            total += read;
        }
        if (total > maxBytes)
            throw new IOException($"it holds more than {maxBytes} bytes");
        Array.Resize(ref buffer, total);
        return buffer;
    }

    enum FileKind { Regular, Directory, Pipe, Device, Socket, Other }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    // The runtime's own portable stat: its record begins with flags and the mode, whose type bits are
    // the same on every Unix the runtime supports.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    static bool statMissing;

    /// <summary>The kind of what the path leads to, or null when it cannot be told (then only the size limit guards).</summary>
    static FileKind? KindOf(string path)
    {
        if (Directory.Exists(path))
            return FileKind.Directory;
        if (OperatingSystem.IsWindows() || statMissing)
            return null;
        try
        {
            if (Stat(path, out var status) != 0)
                return null;
            return (status.Mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.Pipe,
                0x2000 or 0x6000 => FileKind.Device,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statMissing = true;
            return null;
        }
    }
}
