using System.Globalization;
using System.Text;
using Engine.Storage;

namespace Engine.Audio;

/// <summary>
/// How long each clip made on this machine turned out to be, kept in one small file beside the cached
/// clips, so that a later start knows a clip's length without making it or reading its samples back: a
/// run that hears nothing (headless) never makes the clips it plays, yet ends each of them when the clip
/// would end. A clip is known by its identity (its name and whatever its samples are made from: the
/// recipe and the build of its code, or the file and its size and time). Every line carries a check sum;
/// a line that is damaged is not used, and the clip is made when its length is first asked for.
/// </summary>
public sealed class ClipLengths
{
    /// <summary>The file's name in the sounds cache folder.</summary>
    public const string FileName = "lengths.txt";

    private readonly object gate = new();
    private readonly Dictionary<string, ClipLength> known;

    /// <summary>Reads the lengths kept in the folder (none when there is no file yet).</summary>
    public ClipLengths(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        known = Read(FilePath);
    }

    /// <summary>The file the lengths are kept in.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The identity of a clip from the parts its samples are made from; null when a part holds a line
    /// break (such a clip is simply not kept).
    /// </summary>
    public static string? IdentityOf(params ReadOnlySpan<string> parts)
    {
        var text = new StringBuilder();
        foreach (string part in parts)
        {
            if (part.AsSpan().IndexOfAny('\n', '\r') >= 0)
                return null;
            text.Append(part.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(part).Append(' ');
        }
        return text.ToString();
    }

    /// <summary>The length kept for a clip of this identity, or null.</summary>
    public ClipLength? Find(string? identity)
    {
        if (identity is null)
            return null;
        lock (gate)
            return known.TryGetValue(identity, out ClipLength length) ? length : null;
    }

    /// <summary>
    /// Keeps a made clip's length and writes the file (with what other runs wrote meanwhile), keeping only
    /// the identities in <paramref name="current"/>: lengths of recipes and files that are gone are dropped.
    /// A folder that cannot be written is left as it is (the clip's own cache file reports that).
    /// </summary>
    public void Remember(string? identity, ClipLength length, IReadOnlySet<string> current)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (identity is null || !length.IsPlausible)
            return;
        lock (gate)
        {
            if (known.TryGetValue(identity, out ClipLength kept) && kept == length)
                return;
            known[identity] = length;
            foreach (var (other, otherLength) in Read(FilePath))
                known.TryAdd(other, otherLength);
            foreach (string gone in known.Keys.Where(key => !current.Contains(key)).ToList())
                known.Remove(gone);
            var text = new StringBuilder();
            foreach (var (key, value) in known.OrderBy(pair => pair.Key, StringComparer.Ordinal))
                text.Append(Line(key, value)).Append('\n');
            try
            {
                AtomicFile.Write(FilePath, Encoding.UTF8.GetBytes(text.ToString()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Known for this run only; the next start makes the clip again when it is asked its length.
            }
        }
    }

    private static string Body(string identity, ClipLength length) =>
        string.Create(CultureInfo.InvariantCulture, $"{length.SampleRate} {length.Channels} {length.Frames} {identity}");

    private static string Line(string identity, ClipLength length)
    {
        string body = Body(identity, length);
        return $"{Check(body):x16} {body}";
    }

    private static Dictionary<string, ClipLength> Read(string path)
    {
        var lengths = new Dictionary<string, ClipLength>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            if (!File.Exists(path))
                return lengths;
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return lengths;
        }
        foreach (string line in lines)
        {
            if (Parse(line) is var (identity, length))
                lengths[identity] = length;
        }
        return lengths;
    }

    private static (string Identity, ClipLength Length)? Parse(string line)
    {
        string[] fields = line.Split(' ', 5);
        if (fields.Length != 5
            || !ulong.TryParse(fields[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong check)
            || check != Check(line[(fields[0].Length + 1)..])
            || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int rate)
            || !int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out int channels)
            || !int.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
            return null;
        var length = new ClipLength(rate, channels, frames);
        return length.IsPlausible ? (fields[4], length) : null;
    }

    // FNV-1a over the line's characters: enough to tell a damaged line from a good one.
    private static ulong Check(string body)
    {
        ulong hash = 14695981039346656037;
        foreach (char c in body)
        {
            hash ^= c;
            hash *= 1099511628211;
        }
        return hash;
    }
}
