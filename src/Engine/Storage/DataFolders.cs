using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>The folders where the game keeps its settings (config), its logs (state) and what it can make again (cache) on this machine.</summary>
/// <param name="ConfigFolder">Where settings.json lives.</param>
/// <param name="StateFolder">Where the log files go.</param>
public sealed record DataFolders(string ConfigFolder, string StateFolder)
{
    private const string CacheName = "cache";

    private const string LogsName = "logs";

    /// <summary>
    /// Where the game keeps what it makes and can make again (synthesized clips): deleting it loses
    /// nothing but a slower next start. The state folder's "cache" unless the platform has its own place.
    /// </summary>
    public string CacheFolder
    {
        get => field ?? Path.Combine(StateFolder, CacheName);
        init;
    }

    /// <summary>The environment variable that moves a game's folders: its name in capitals, then _DATA_DIR.</summary>
    public static string OverrideVariable(string gameName)
    {
        var letters = gameName.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_').ToArray();
        return new string(letters) + "_DATA_DIR";
    }

    /// <summary>Resolves the game's folders for this process, honouring a --data-dir value and the environment.</summary>
    public static DataFolders ForThisProcess(string gameName, string? dataDirOption) =>
        Resolve(gameName, dataDirOption, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>Resolves the game's folders from a --data-dir value (null when not given), an environment lookup and the operating system.</summary>
    /// <remarks>
    /// An override folder, from the option or else the game's variable (<see cref="OverrideVariable"/>), holds both: settings in it, logs in
    /// its logs subfolder and the cache in its cache subfolder, which is how tests and portable installs
    /// keep everything in one place. Without one: Windows keeps both under %APPDATA% (the cache under
    /// %LOCALAPPDATA%), macOS under Application Support (the cache under Caches), and Linux and other Unix
    /// systems follow the XDG base directories.
    /// </remarks>
    /// <exception cref="InvalidOperationException">No home folder can be found to put the folders in.</exception>
    public static DataFolders Resolve(string gameName, string? dataDirOption, Func<string, string?> environment, OSPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(environment);

        string variable = OverrideVariable(gameName);
        string? overrideFolder = NonEmpty(dataDirOption) ?? NonEmpty(environment(variable));
        if (overrideFolder is not null)
            return WithLogsInside(Path.GetFullPath(overrideFolder));

        if (platform == OSPlatform.Windows)
        {
            string roaming = Path.Combine(Required(environment, "APPDATA", variable), gameName);
            string? local = NonEmpty(environment("LOCALAPPDATA"));
            return WithLogsInside(roaming) with { CacheFolder = local is null ? Path.Combine(roaming, CacheName) : Path.Combine(local, gameName, CacheName) };
        }

        if (platform == OSPlatform.OSX)
        {
            string home = Required(environment, "HOME", variable);
            return WithLogsInside(Path.Combine(home, "Library", "Application Support", gameName)) with { CacheFolder = Path.Combine(home, "Library", "Caches", gameName) };
        }

        return new DataFolders(
            Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", ".config", variable), gameName),
            Path.Combine(XdgBase(environment, "XDG_STATE_HOME", Path.Combine(".local", "state"), variable), gameName))
        {
            CacheFolder = Path.Combine(XdgBase(environment, "XDG_CACHE_HOME", ".cache", variable), gameName),
        };
    }

    /// <summary>Creates the config folder if it is missing and returns its path.</summary>
    public string CreateConfigFolder() => Directory.CreateDirectory(ConfigFolder).FullName;

    /// <summary>Creates the state folder if it is missing and returns its path.</summary>
    public string CreateStateFolder() => Directory.CreateDirectory(StateFolder).FullName;

    private static DataFolders WithLogsInside(string folder) => new(folder, Path.Combine(folder, LogsName)) { CacheFolder = Path.Combine(folder, CacheName) };

    private static string XdgBase(Func<string, string?> environment, string variable, string underHome, string overrideVariable)
    {
        // The XDG rules say a relative path in these variables is invalid and must be ignored.
        string? value = NonEmpty(environment(variable));
        return value is not null && Path.IsPathFullyQualified(value)
            ? value
            : Path.Combine(Required(environment, "HOME", overrideVariable), underHome);
    }

    private static string Required(Func<string, string?> environment, string variable, string overrideVariable) =>
        NonEmpty(environment(variable))
        ?? throw new InvalidOperationException(
            $"The environment variable {variable} is not set, so there is no place for settings and logs; set {overrideVariable} or pass --data-dir.");

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
