using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>The game's persistent named int and float values, kept in settings.json in one folder.</summary>
/// <remarks>
/// All keys share one flat name space and a key holds one value of one type: setting an int under a
/// name that held a float replaces the float, and reading a key with the getter of the other type
/// returns that getter's default, exactly as if the key were absent.
///
/// The file is read once, when the store opens. Setters only change memory and mark the store dirty;
/// <see cref="Flush"/> writes the whole file at most once per call and only if something changed, so a
/// component that stores the same value every frame costs no I/O and a dragged slider costs one write a
/// frame, not one per change. A write goes to a temporary file in the same folder, is flushed to disk and
/// then renamed over settings.json, so a killed or crashed game leaves either the old file or the new one.
///
/// Nothing here throws at a damaged file or a failing disk: a file that cannot be read is set aside and
/// the store starts empty, and a failing write is reported once and the values stay in memory. Used from
/// the main thread only.
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    private const string FileName = "settings.json";
    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt-";

    /// <summary>The largest settings file that is read; a real one holds a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>How many refused keys are warned about by name; after that they are refused quietly.</summary>
    private const int MaxRefusedKeysNamed = 32;

    private readonly string folder;
    private readonly string path;
    private readonly string tempPath;
    private readonly Action<string> warn;
    private readonly SettingsFile values;
    private bool dirty;
    private bool lastWriteFailed;
    private readonly HashSet<string> refusedKeys = new(StringComparer.Ordinal);

    private SettingsStore(string folder, Action<string> warn)
    {
        this.folder = folder;
        path = Path.Combine(folder, FileName);
        tempPath = path + TempSuffix;
        this.warn = warn;
        RemoveLeftoverTemp();
        values = Read() ?? new SettingsFile();
    }

    /// <summary>Opens the store kept in <paramref name="folder"/>, reading its file once; warnings go to <paramref name="warn"/>.</summary>
    /// <remarks>The folder need not exist yet: it is created by the first write.</remarks>
    public static SettingsStore Open(string folder, Action<string> warn)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(warn);
        return new SettingsStore(Path.GetFullPath(folder), warn);
    }

    /// <summary>The folder the store keeps its file in (other files of the player's choices may sit beside it).</summary>
    public string Folder => folder;

    /// <summary>The int stored under <paramref name="key"/>, or 0 when there is none.</summary>
    public int GetInt(string key) => values.Ints.TryGetValue(key, out int value) ? value : 0;

    /// <summary>Whether an int is stored under <paramref name="key"/>.</summary>
    public bool HasInt(string key) => values.Ints.ContainsKey(key);

    /// <summary>The float stored under <paramref name="key"/>, or 0 when there is none.</summary>
    public float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue) =>
        values.Floats.TryGetValue(key, out float value) ? value : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetInt(string key, int value)
    {
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values.Ints, key, out bool existed);
        if (existed && slot == value)
            return;
        slot = value;
        values.Floats.Remove(key);
        dirty = true;
    }

    /// <summary>Stores a float under <paramref name="key"/>, replacing whatever the key held; NaN and the infinities are refused.</summary>
    /// <remarks>A value that is not a number would spread through whatever reads it back (a volume, a sensitivity), so it is never stored: the key keeps what it held and the first refusal of each key is warned about.</remarks>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            if (refusedKeys.Count < MaxRefusedKeysNamed && refusedKeys.Add(key))
                warn($"Setting \"{key}\" was not stored: {value} is not a finite number.");
            return;
        }
        ref float slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values.Floats, key, out bool existed);
        // Compared by bits: NaN equals itself here, and 0 and -0 are different values to keep.
        if (existed && BitConverter.SingleToInt32Bits(slot) == BitConverter.SingleToInt32Bits(value))
            return;
        slot = value;
        values.Ints.Remove(key);
        dirty = true;
    }

    /// <summary>Removes every key, so each reads its default again.</summary>
    public void DeleteAll()
    {
        if (values.Ints.Count == 0 && values.Floats.Count == 0)
            return;
        values.Ints.Clear();
        values.Floats.Clear();
        dirty = true;
    }

    /// <summary>Writes the file if any value changed since the last write; the runtime calls it at the end of every frame and on quit.</summary>
    public void Flush()
    {
        if (!dirty)
            return;
        // A failed write is not retried every frame: the next change, or disposing, tries again.
        dirty = false;
        Write();
    }

    /// <summary>Writes any change that is still pending, retrying a write that failed earlier.</summary>
    public void Dispose()
    {
        dirty |= lastWriteFailed;
        Flush();
    }

    private SettingsFile? Read()
    {
        if (Directory.Exists(path))
        {
            SetAside("it is a folder, not a file");
            return null;
        }

        byte[] bytes;
        try
        {
            // Only a regular file of a sane size: a named pipe would hang the start, a link to an
            // endless device would fill the memory.
            bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return null;
        }

        SettingsFile? file;
        try
        {
            // An editor's byte-order mark is not damage.
            int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            file = JsonSerializer.Deserialize(bytes.AsSpan(start), SettingsJsonContext.Default.SettingsFile);
        }
        catch (JsonException e)
        {
            SetAside(e.Message);
            return null;
        }

        if (file is null)
        {
            SetAside("it holds null instead of an object");
            return null;
        }
        foreach (var (key, value) in file.Floats)
        {
            if (!float.IsFinite(value))
            {
                SetAside($"the float \"{key}\" is {value}, not a finite number");
                return null;
            }
        }
        foreach (string key in file.Ints.Keys)
        {
            if (file.Floats.ContainsKey(key))
            {
                SetAside($"the key \"{key}\" is both an int and a float");
                return null;
            }
        }
        return file;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string aside = path + CorruptSuffix + stamp;
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            warn($"Settings file {path} is damaged ({reason}); moved it to {aside} and starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Settings file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); starting from defaults.");
        }
    }

    private void RemoveLeftoverTemp()
    {
        // Only a writer killed between creating and renaming its temporary file leaves one behind;
        // its content never became the settings, so it is dropped unread.
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that cannot be removed is overwritten by the next write, or that write reports why it can't be.
        }
    }

    private void Write()
    {
        try
        {
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(values, SettingsJsonContext.Default.SettingsFile);
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
            lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!lastWriteFailed)
                warn($"Could not save settings to {path} ({e.Message}); keeping them in memory and trying again at the next change.");
            lastWriteFailed = true;
            RemoveLeftoverTemp();
        }
    }
}
