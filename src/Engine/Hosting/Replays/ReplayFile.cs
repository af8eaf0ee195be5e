using System.IO.Compression;
using System.Text;
using Engine.Input;

namespace Engine.Hosting.Replays;

/// <summary>
/// The replay file (see docs/replays.md): a plain header (the magic line and the format version), then a
/// compressed body: the start, one record per frame with that frame's input, one record per whole second
/// with the hash of the game's state, and an end record with the number of frames. A file without its end
/// record was cut short (the game was killed, or the copy is incomplete) and is refused.
/// </summary>
public static class ReplayFile
{
    /// <summary>The magic line of a game's replays: its name in capitals (spaces as dashes), then "-REPLAY".</summary>
    public static string Magic(string gameName) => gameName.ToUpperInvariant().Replace(' ', '-') + "-REPLAY\n";
    public const ushort Version = 1;

    internal const byte FrameRecord = 1, HashRecord = 2, EndRecord = 3;

    /// <summary>Frames a second: the fixed frame step of every run.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The device switches recorded per frame: keys, mouse buttons, gamepad buttons, then connected and locked.</summary>
    internal static int SwitchCount => KeyCount + 3 + GamepadButtonCount + 2;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Opens a file for writing: header and start now, records as the run goes.</summary>
    internal static (Stream File, BinaryWriter Body) Create(string path, string gameName, ReplayStart start)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            file.Write(Encoding.ASCII.GetBytes(Magic(gameName)));
            file.Write(BitConverter.GetBytes(Version));
            var body = new BinaryWriter(new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true), Encoding.UTF8);
            body.Write(FramesPerSecond);
            body.Write(SwitchCount);
            body.Write(start.Seed);
            body.Write(start.Scene);
            body.Write(start.Development);
            WriteOptional(body, start.Adverts);
            body.Write(start.Settings.Count);
            foreach (var (name, text) in start.Settings)
            {
                body.Write(name);
                body.Write(text);
            }
            return (file, body);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Writes a whole replay (a replay edited by a tool or a test).</summary>
    public static void Write(string path, string gameName, Replay replay)
    {
        var (file, body) = Create(path, gameName, replay.Start);
        using (file)
        using (body)
        {
            var frame = new InputFrame();
            var raw = new RawInput();
            for (int i = 0; i < replay.Frames.Count; i++)
            {
                replay.Frames[i].ApplyDevices(raw);
                replay.Frames[i].ApplyFrame(frame);
                ReplayFrame.Write(body, frame, raw);
                if ((i + 1) % FramesPerSecond == 0 && (i + 1) / FramesPerSecond <= replay.Hashes.Count)
                {
                    body.Write(HashRecord);
                    body.Write((i + 1) / FramesPerSecond);
                    body.Write(replay.Hashes[(i + 1) / FramesPerSecond - 1]);
                }
            }
            body.Write(EndRecord);
            body.Write(replay.Frames.Count);
        }
    }

    static void WriteOptional(BinaryWriter body, string? text)
    {
        body.Write(text != null);
        if (text != null)
            body.Write(text);
    }

    static string? ReadOptional(BinaryReader body) => body.ReadBoolean() ? body.ReadString() : null;

    static List<(string, string)> ReadSettings(BinaryReader body, string path)
    {
        int count = body.ReadInt32();
        if (count is < 0 or > 64)
            throw new ReplayFormatException($"replay {path}: damaged (it claims {count} settings files)");
        var files = new List<(string, string)>(count);
        for (int i = 0; i < count; i++)
        {
            string name = body.ReadString();
            // Only a plain file name: a replay never writes outside its own data folder.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
                throw new ReplayFormatException($"replay {path}: damaged (a settings file named '{name}')");
            files.Add((name, body.ReadString()));
        }
        return files;
    }

    /// <summary>Reads a whole replay; <see cref="ReplayFormatException"/> when the file is missing, damaged, cut short or of another version.</summary>
    public static Replay Read(string path, string gameName)
    {
        string magic = Magic(gameName);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"replay {path}: {e.Message}");
        }
        int head = magic.Length + sizeof(ushort);
        if (bytes.Length < head || Encoding.ASCII.GetString(bytes, 0, magic.Length) != magic)
            throw new ReplayFormatException($"replay {path}: not a replay file (it does not start with the replay header)");
        ushort version = BitConverter.ToUInt16(bytes, magic.Length);
        if (version != Version)
            throw new ReplayFormatException($"replay {path}: format version {version}; this build reads version {Version} only");
        var frames = new List<ReplayFrame>();
        var hashes = new List<ulong>();
        try
        {
            using var body = new BinaryReader(new DeflateStream(new MemoryStream(bytes, head, bytes.Length - head), CompressionMode.Decompress), Encoding.UTF8);
            int rate = body.ReadInt32();
            int switches = body.ReadInt32();
            if (rate != FramesPerSecond || switches != SwitchCount)
                throw new ReplayFormatException($"replay {path}: recorded by a build with another input layout ({switches} switches at {rate} frames a second; this one has {SwitchCount} at {FramesPerSecond})");
            var start = new ReplayStart(body.ReadInt32(), body.ReadInt32(), body.ReadBoolean(), ReadOptional(body), ReadSettings(body, path));
            while (true)
            {
                byte tag = body.ReadByte();
                switch (tag)
                {
                    case FrameRecord:
                        frames.Add(ReplayFrame.Read(body));
                        break;
                    case HashRecord:
                        int second = body.ReadInt32();
                        ulong hash = body.ReadUInt64();
                        if (second != hashes.Count + 1 || second * FramesPerSecond != frames.Count)
                            throw new ReplayFormatException($"replay {path}: the hash of second {second} is out of place (after frame {frames.Count})");
                        hashes.Add(hash);
                        break;
                    case EndRecord:
                        int count = body.ReadInt32();
                        if (count != frames.Count)
                            throw new ReplayFormatException($"replay {path}: the end says {count} frames but the file holds {frames.Count}");
                        return new Replay(start, frames, hashes);
                    default:
                        throw new ReplayFormatException($"replay {path}: damaged (an unknown record after frame {frames.Count})");
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new ReplayFormatException($"replay {path}: truncated after frame {frames.Count} ({frames.Count / FramesPerSecond} s): the recording did not finish or the file was cut short");
        }
    }
}
