using System.Diagnostics;
using Engine.Logging;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Finds the interface font: a TTF named by the caller or found by the system's font matcher, loaded at
/// 48 px with Latin-1 and filtered so it scales smoothly; the built-in pixel font when there is none.
/// </summary>
internal static class FontLoader
{
    public const int LoadSize = 48;

    static (string? Requested, Task<string?> Path)? matching;
    static (string? Requested, Font Font, string[] Problems)? preloaded;

    /// <summary>Starts looking for the font on another thread (the system's matcher is a program of its own), so that <see cref="Load"/> finds it done.</summary>
    public static void StartMatch(string? requested) =>
        matching = (requested, Task.Run(() => Find(requested)));

    /// <summary>Loads the font now (the window is open), for the next <see cref="Load"/> of the same request to take.</summary>
    public static void Preload(string? requested)
    {
        var problems = new List<string>();
        preloaded = (requested, LoadNow(requested, problems), [.. problems]);
    }

    /// <summary>The font, the preloaded one when it was asked for the same; its problems go to the log.</summary>
    public static Font Load(string? requested, GameLog log)
    {
        var problems = new List<string>();
        Font font;
        if (preloaded is { } early && early.Requested == requested)
        {
            preloaded = null;
            font = early.Font;
            problems.AddRange(early.Problems);
        }
        else
            font = LoadNow(requested, problems);
        foreach (string problem in problems)
            log.Warning(problem);
        return font;
    }

    static Font LoadNow(string? requested, List<string> problems)
    {
        string? path = matching is { } started && started.Requested == requested ? started.Path.GetAwaiter().GetResult() : Find(requested);
        if (path != null)
        {
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return font;
            }
            problems.Add($"The font {path} could not be loaded");
        }
        problems.Add("No TrueType font found: using the built-in pixel font");
        return Raylib.GetFontDefault();
    }

    static string? Find(string? requested) =>
        requested is { Length: > 0 } && File.Exists(requested) ? requested : Match(requested ?? "DejaVu Sans");

    static string? Match(string family)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", family])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            string file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(3000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
