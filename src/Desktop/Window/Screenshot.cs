/*
 * Reads the current frame back through raylib and exports it, returning true only if the file was
 * written; WindowHost turns false into exit code 1.
 */
using Engine.Logging;
using Raylib_cs;

namespace Hushfall.Desktop.Window;

/// <summary>Saves the frame in the back buffer to a picture file (folders made as needed).</summary>
internal static class Screenshot
{
    public static bool Save(string file, GameLog log)
    {
        try
        {
            // The full path gives even a bare file name a parent folder to create.
            string full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            // The pixels are in native memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
            if (saved)
                log.Info($"Screenshot saved to {full}");
            else
                log.Error($"The screenshot could not be written to {full}");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"The screenshot could not be written to {file}: {e.Message}");
            return false;
        }
    }
}
