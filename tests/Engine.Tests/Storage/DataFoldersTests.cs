/*
 * Checks which config, state and cache folders DataFolders.Resolve picks from an override, an
 * environment lookup and a platform. All three are passed in, so the rules of another system can
 * be checked without touching the real environment. Lookup turns a short text into the lookup
 * delegate, and Slashed evens out separators before paths are compared. Resolving only computes
 * paths; the last test goes on to create the folders on disk.
 */
using System.Runtime.InteropServices;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    // A name with a space: the folders keep it, the variable makes it capitals and underscores.
    const string Game = "Fixture Game";

    // Environments are written "NAME=value;NAME=value"; expected paths use '/' whatever the host.
    [Theory]
    [InlineData("LINUX", null, "HOME=/home/u", "/home/u/.config/Fixture Game", "/home/u/.local/state/Fixture Game", "/home/u/.cache/Fixture Game")]
    [InlineData("LINUX", null, "HOME=/home/u;XDG_CONFIG_HOME=/xdg/config;XDG_STATE_HOME=/xdg/state;XDG_CACHE_HOME=/xdg/cache", "/xdg/config/Fixture Game", "/xdg/state/Fixture Game", "/xdg/cache/Fixture Game")]
    [InlineData("LINUX", null, "HOME=/home/u;XDG_CONFIG_HOME=relative/config;XDG_STATE_HOME=", "/home/u/.config/Fixture Game", "/home/u/.local/state/Fixture Game", "/home/u/.cache/Fixture Game")]
    [InlineData("FREEBSD", null, "HOME=/home/u;XDG_STATE_HOME=/xdg/state", "/home/u/.config/Fixture Game", "/xdg/state/Fixture Game", "/home/u/.cache/Fixture Game")]
    [InlineData("LINUX", null, "HOME=/home/u;XDG_CONFIG_HOME=/xdg/config;FIXTURE_GAME_DATA_DIR=/data", "/data", "/data/logs", "/data/cache")]
    [InlineData("LINUX", "/option", "HOME=/home/u;FIXTURE_GAME_DATA_DIR=/data", "/option", "/option/logs", "/option/cache")]
    [InlineData("LINUX", "", "HOME=/home/u;FIXTURE_GAME_DATA_DIR=/data", "/data", "/data/logs", "/data/cache")]
    [InlineData("LINUX", "/option", "", "/option", "/option/logs", "/option/cache")]
    [InlineData("WINDOWS", null, "APPDATA=/appdata;XDG_CONFIG_HOME=/xdg/config", "/appdata/Fixture Game", "/appdata/Fixture Game/logs", "/appdata/Fixture Game/cache")]
    [InlineData("WINDOWS", null, "APPDATA=/appdata;LOCALAPPDATA=/local", "/appdata/Fixture Game", "/appdata/Fixture Game/logs", "/local/Fixture Game/cache")]
    [InlineData("WINDOWS", "/option", "APPDATA=/appdata", "/option", "/option/logs", "/option/cache")]
    [InlineData("OSX", null, "HOME=/Users/u", "/Users/u/Library/Application Support/Fixture Game", "/Users/u/Library/Application Support/Fixture Game/logs", "/Users/u/Library/Caches/Fixture Game")]
    [InlineData("OSX", null, "HOME=/Users/u;FIXTURE_GAME_DATA_DIR=/data", "/data", "/data/logs", "/data/cache")]
    public void FoldersFollowTheOverrideThenThePlatformsConventions(
        string platform, string? option, string environment, string config, string state, string cache)
    {
        // The rows fix the precedence: a non-empty option beats FIXTURE_GAME_DATA_DIR, which beats
        // the platform's folders. With option "" and the variable at /data, the result is /data,
        // /data/logs and /data/cache, without the game's name. A relative or empty XDG variable
        // counts as unset.
        DataFolders folders = DataFolders.Resolve(Game, option, Lookup(environment), OSPlatform.Create(platform));

        Assert.Equal(config, Slashed(folders.ConfigFolder));
        Assert.Equal(state, Slashed(folders.StateFolder));
        Assert.Equal(cache, Slashed(folders.CacheFolder));
    }

    [Fact]
    public void ARelativeOverrideIsTakenFromTheWorkingFolderOnce()
    {
        DataFolders folders = DataFolders.Resolve(Game, "saves", Lookup(""), OSPlatform.Linux);

        Assert.Equal(Path.GetFullPath("saves"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(Path.GetFullPath("saves"), "logs"), folders.StateFolder);
    }

    [Theory]
    [InlineData("LINUX", "XDG_CONFIG_HOME=/xdg/config")]
    [InlineData("WINDOWS", "HOME=/home/u")]
    [InlineData("OSX", "")]
    public void NoHomeAndNoOverrideIsAClearError(string platform, string environment)
    {
        // One known folder is not enough: the Linux row has a config folder, but state and cache
        // still need HOME. The Windows row shows that HOME does not stand in for APPDATA.
        var error = Assert.Throws<InvalidOperationException>(
            () => DataFolders.Resolve(Game, null, Lookup(environment), OSPlatform.Create(platform)));

        Assert.Contains("FIXTURE_GAME_DATA_DIR", error.Message);
    }

    [Fact]
    public void FoldersAreCreatedOnlyWhenAskedFor()
    {
        using var temp = new TempFolder();
        string root = Path.Combine(temp.Path, "data");

        DataFolders folders = DataFolders.Resolve(Game, root, Lookup(""), OSPlatform.Linux);
        Assert.False(Directory.Exists(root));

        // With an override the state folder is root/logs, so creating it creates root as well. The
        // config folder is root itself, so CreateConfigFolder runs here on a folder that already
        // exists and must accept that.
        Assert.Equal(folders.StateFolder, folders.CreateStateFolder());
        Assert.True(Directory.Exists(folders.StateFolder));
        Assert.Equal(folders.ConfigFolder, folders.CreateConfigFolder());
        Assert.True(Directory.Exists(folders.ConfigFolder));
    }

    private static Func<string, string?> Lookup(string environment)
    {
        // Splitting into at most two parts keeps any further '=' in the value. "XDG_STATE_HOME="
        // gives an empty string while a name not listed gives null, so the rows can tell the two
        // cases apart. An entry without '=' or a repeated name throws here.
        Dictionary<string, string> variables = environment
            .Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => entry.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return name => variables.GetValueOrDefault(name);
    }

    /// <summary>
    /// On a Windows host Path.Combine joins with a backslash, which would not match the expected
    /// text.
    /// </summary>
    private static string Slashed(string path) => path.Replace('\\', '/');
}
