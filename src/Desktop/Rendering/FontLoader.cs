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

    /// <summary>Starts looking for the font on another thread (the system's matcher is a program of its own), so that <see cref="Load"/> finds it done.</summary>
    public static void StartMatch(string? requested) =>
        matching = (requested, Task.Run(() => Find(requested)));

    public static Font Load(string? requested, GameLog log)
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
            log.Warning($"The font {path} could not be loaded");
        }
        log.Warning("No TrueType font found: using the built-in pixel font");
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
