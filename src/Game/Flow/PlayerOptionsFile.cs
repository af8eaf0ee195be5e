/*
 * Turns the player's options into JSON text and back, and keeps a bad file from stopping the game.
 * Read parses the text, lets Fill copy the known properties over a set of defaults, then clamps
 * the result; Write goes through ToJson. Trouble comes in two sizes: a file that cannot be used as
 * a whole goes to SetAside, while a single bad value is added to a list of problems and leaves its
 * option as it was. The property names in ToJson and Fill must match, so a new option needs a line
 * in both.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Flow;

/// <summary>
/// options.json beside the settings store's file: the player's choices with the version of the file's
/// layout. A file without a version (the first layout) is read and written again as the current one; a
/// damaged file, or one from a newer game, is moved aside and the defaults are used, each with a warning.
/// Written by temporary file and rename, only when something changed.
/// </summary>
public static class PlayerOptionsFile
{
    public const string FileName = "options.json";

    /// <summary>1: the first layout with a version; before it, files had none.</summary>
    public const int CurrentVersion = 1;

    /// <summary>Reads the file in the folder; absent, it gives the defaults without a word.</summary>
    public static PlayerOptions Read(string folder, Action<string> warn) => Read(folder, warn, out _);

    /// <summary>As above; <paramref name="outdated"/> tells that the file has an older layout and should be written again.</summary>
    public static PlayerOptions Read(string folder, Action<string> warn, out bool outdated)
    {
        // Stays false for an absent, unreadable, damaged or newer file, so true means that an
        // older layout was really read.
        outdated = false;
        string path = Path.Combine(folder, FileName);
        var options = new PlayerOptions();
        string text;
        try
        {
            // No file is the normal case on a first start, hence no warning.
            if (!File.Exists(path))
                return options;
            // The file is closed again once its text is read, so SetAside can still move it if
            // parsing fails.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message, warn);
            return options;
        }
        try
        {
            // Malformed or empty text throws JsonException here. The document is disposed on
            // leaving the block, so no JsonElement may be kept beyond it.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // Checked first because TryGetProperty throws InvalidOperationException on anything
            // but an object, which the catch below does not handle; the JsonException thrown here
            // does land there.
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("it holds no object");
            // A version that is missing, not a number or not a whole 32-bit number counts as 0,
            // the layout before versions.
            int version = root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;
            if (version > CurrentVersion)
            {
                SetAside(path, $"it was written by a newer game (version {version}; this one reads up to {CurrentVersion})", warn);
                return options;
            }
            var problems = new List<string>();
            Fill(options, root, problems);
            // Has to follow Fill, which accepts any finite number. Clamp corrects without a
            // warning: a fieldOfView of 120 becomes 100, and a frameCap of 75, not being in the
            // list, becomes 0.
            options.Clamp();
            outdated = version < CurrentVersion;
            if (outdated)
                warn($"Options file {path} had the layout of version {version}; read it and will save it as version {CurrentVersion}.");
            foreach (var problem in problems)
                warn($"Options file {path}: {problem}; kept the default.");
            return options;
        }
        catch (JsonException e)
        {
            SetAside(path, e.Message, warn);
            return new PlayerOptions();
        }
    }

    /// <summary>Writes the options as the current version; returns why it failed, or null.</summary>
    public static string? Write(string folder, PlayerOptions options)
    {
        // Writes on every call without comparing to the file, so the caller decides whether there
        // is anything to save. File errors come back as text; other exceptions pass through.
        try
        {
            AtomicFile.Write(Path.Combine(folder, FileName), Encoding.UTF8.GetBytes(ToJson(options)));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The numbers must be finite, since Utf8JsonWriter throws on NaN and infinity; options that
    /// went through Clamp meet this.
    /// </summary>
    public static string ToJson(PlayerOptions o)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the stream before that
        // could lose the end of the text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", CurrentVersion);
            w.WriteNumber("masterVolume", o.MasterVolume);
            w.WriteNumber("musicVolume", o.MusicVolume);
            w.WriteNumber("effectsVolume", o.EffectsVolume);
            w.WriteNumber("fieldOfView", o.FieldOfView);
            w.WriteNumber("brightness", o.Brightness);
            // Stored by name, so reordering the enum's members does not change the meaning of
            // saved files.
            w.WriteString("windowMode", o.WindowMode.ToString());
            w.WriteBoolean("vsync", o.VSync);
            w.WriteNumber("frameCap", o.FrameCap);
            w.WriteBoolean("reducedMotion", o.ReducedMotion);
            w.WriteBoolean("captions", o.Captions);
            w.WriteBoolean("pauseOnFocusLoss", o.PauseOnFocusLoss);
            w.WriteString("sprint", o.Keys.SprintToggles ? "toggle" : "hold");
            w.WriteString("crouch", o.Keys.CrouchToggles ? "toggle" : "hold");
            w.WriteBoolean("invertLook", o.Keys.InvertLook);
            w.WriteStartObject("keys");
            // The cast relies on the actions being numbered from 0 to ActionCount - 1 without
            // gaps.
            for (int i = 0; i < KeyBindings.ActionCount; i++)
                w.WriteString(((InputAction)i).ToString(), o.Keys[(InputAction)i].ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Properties that are absent keep the value already in the options, the default. Names are
    /// matched with their case, and when a name occurs twice the later valid value wins.
    /// </summary>
    static void Fill(PlayerOptions o, JsonElement root, List<string> problems)
    {
        foreach (var p in root.EnumerateObject())
        {
            var value = p.Value;
            switch (p.Name)
            {
                // Already handled in Read; without this case the version would be reported as an
                // unknown option.
                case "version": break;
                case "masterVolume": o.MasterVolume = Number(p, problems) ?? o.MasterVolume; break;
                case "musicVolume": o.MusicVolume = Number(p, problems) ?? o.MusicVolume; break;
                case "effectsVolume": o.EffectsVolume = Number(p, problems) ?? o.EffectsVolume; break;
                case "fieldOfView": o.FieldOfView = Number(p, problems) ?? o.FieldOfView; break;
                case "brightness": o.Brightness = Number(p, problems) ?? o.Brightness; break;
                // The fraction is cut off, so 60.7 becomes 60, and Clamp then checks the result
                // against the offered caps.
                case "frameCap": o.FrameCap = (int)(Number(p, problems) ?? o.FrameCap); break;
                case "windowMode":
                    // TryParse also accepts digits in a string, so "99" would parse; IsDefined
                    // turns away values that have no name.
                    if (value.ValueKind == JsonValueKind.String && Enum.TryParse<WindowMode>(value.GetString(), out var mode) && Enum.IsDefined(mode))
                        o.WindowMode = mode;
                    else
                        problems.Add($"\"{p.Name}\" is not Windowed, Fullscreen or Borderless");
                    break;
                case "vsync": o.VSync = Flag(p, problems) ?? o.VSync; break;
                case "reducedMotion": o.ReducedMotion = Flag(p, problems) ?? o.ReducedMotion; break;
                case "captions": o.Captions = Flag(p, problems) ?? o.Captions; break;
                case "pauseOnFocusLoss": o.PauseOnFocusLoss = Flag(p, problems) ?? o.PauseOnFocusLoss; break;
                case "invertLook": o.Keys.InvertLook = Flag(p, problems) ?? o.Keys.InvertLook; break;
                case "sprint": o.Keys.SprintToggles = Mode(p, problems) ?? o.Keys.SprintToggles; break;
                case "crouch": o.Keys.CrouchToggles = Mode(p, problems) ?? o.Keys.CrouchToggles; break;
                case "keys": ReadKeys(o.Keys, value, problems); break;
                default: problems.Add($"\"{p.Name}\" is not an option"); break;
            }
        }
    }

    static void ReadKeys(KeyBindings keys, JsonElement value, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add("\"keys\" is not an object of actions and keys");
            return;
        }
        // Valid entries are collected and bound in one call, so TryBindAll sees the whole choice
        // together. A bad entry is reported and skipped without losing the others, and of a
        // repeated action the last valid key counts.
        var chosen = new Dictionary<InputAction, Key>();
        foreach (var p in value.EnumerateObject())
        {
            if (!Enum.TryParse<InputAction>(p.Name, out var action) || !Enum.IsDefined(action))
                problems.Add($"\"keys.{p.Name}\" is not an action");
            else if (p.Value.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(p.Value.GetString(), out var key) || !Enum.IsDefined(key))
                problems.Add($"\"keys.{p.Name}\" is not a key");
            else
                chosen[action] = key;
        }
        if (keys.TryBindAll(chosen) is { } why)
            problems.Add($"\"keys\": {why}");
    }

    /// <summary>
    /// Null means a problem was noted, and the caller's ?? then keeps the old value. The finite
    /// check is made on the double: 1e300 passes, becomes infinity as a float, and is replaced by
    /// the default in Clamp.
    /// </summary>
    static float? Number(JsonProperty p, List<string> problems)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && double.IsFinite(p.Value.GetDouble()))
            return (float)p.Value.GetDouble();
        problems.Add($"\"{p.Name}\" is not a number");
        return null;
    }

    /// <summary>
    /// Takes JSON's own true and false; the string "true" or the number 1 is a problem.
    /// </summary>
    static bool? Flag(JsonProperty p, List<string> problems)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return p.Value.GetBoolean();
        problems.Add($"\"{p.Name}\" is not true or false");
        return null;
    }

    /// <summary>
    /// True stands for "toggle" and false for "hold", in exactly that spelling; null keeps the
    /// current setting.
    /// </summary>
    static bool? Mode(JsonProperty p, List<string> problems)
    {
        string? text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        if (text is "toggle" or "hold")
            return text == "toggle";
        problems.Add($"\"{p.Name}\" is not \"hold\" or \"toggle\"");
        return null;
    }

    static void SetAside(string path, string reason, Action<string> warn)
    {
        // UTC time to the millisecond keeps earlier copies apart, and the format has no colons,
        // which Windows forbids in file names. The invariant culture keeps the digits and calendar
        // the same on every machine.
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            warn($"Options file {path} could not be used ({reason}); moved it to {aside} and starting from the default options.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed move, also when the target name exists, ends in a warning; the file stays
            // in place and is met again at the next read.
            warn($"Options file {path} could not be used ({reason}) nor moved aside ({e.Message}); starting from the default options.");
        }
    }
}
