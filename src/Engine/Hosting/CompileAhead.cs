using System.Runtime;

namespace Engine.Hosting;

/// <summary>
/// Lets a start compile on the machine's other cores what the previous start of its kind compiled on
/// the way: the runtime lists the methods a start compiles in the cache folder (one list for each kind of
/// start: the window, headless runs, validate), and the next start compiles them on background threads
/// before they are first called. The code is the same either way; only when it is compiled changes, so
/// nothing a run does depends on it. A list that is missing, stale or damaged is only a start that
/// compiles as it goes (the runtime checks the list and writes it anew).
/// </summary>
public static class CompileAhead
{
    /// <summary>The cache folder's subfolder the lists are kept in.</summary>
    public const string Folder = "compiled";

    /// <summary>Starts listing, and compiling ahead from the last list, for a start of this mode; false when the folder cannot be made.</summary>
    public static bool Begin(string cacheFolder, LaunchMode mode)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(cacheFolder);
        try
        {
            string folder = Directory.CreateDirectory(Path.Combine(cacheFolder, Folder)).FullName;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ListName(mode));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The file a mode's list is kept in, inside <see cref="Folder"/>.</summary>
    public static string ListName(LaunchMode mode) => mode.ToString().ToLowerInvariant() + ".startlist";
}
