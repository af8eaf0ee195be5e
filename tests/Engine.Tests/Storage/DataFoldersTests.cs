using System.Runtime.InteropServices;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    // Environments are written "NAME=value;NAME=value"; expected paths use '/' whatever the host.
    [Theory]
    [InlineData("LINUX", null, "HOME=/home/u", "/home/u/.config/Hushfall", "/home/u/.local/state/Hushfall", "/home/u/.cache/Hushfall")]
    [InlineData("LINUX", null, "HOME=/home/u;XDG_CONFIG_HOME=/xdg/config;XDG_STATE_HOME=/xdg/state;XDG_CACHE_HOME=/xdg/cache", "/xdg/config/Hushfall", "/xdg/state/Hushfall", "/xdg/cache/Hushfall")]
    [InlineData("LINUX", null, "HOME=/home/u;XDG_CONFIG_HOME=relative/config;XDG_STATE_HOME=", "/home/u/.config/Hushfall", "/home/u/.local/state/Hushfall", "/home/u/.cache/Hushfall")]
    [InlineData("FREEBSD", null, "HOME=/home/u;XDG_STATE_HOME=/xdg/state", "/home/u/.config/Hushfall", "/xdg/state/Hushfall", "/home/u/.cache/Hushfall")]
    [InlineData("LINUX", null, "HOME=/home/u;XDG_CONFIG_HOME=/xdg/config;HUSHFALL_DATA_DIR=/data", "/data", "/data/logs", "/data/cache")]
    [InlineData("LINUX", "/option", "HOME=/home/u;HUSHFALL_DATA_DIR=/data", "/option", "/option/logs", "/option/cache")]
    [InlineData("LINUX", "", "HOME=/home/u;HUSHFALL_DATA_DIR=/data", "/data", "/data/logs", "/data/cache")]
    [InlineData("LINUX", "/option", "", "/option", "/option/logs", "/option/cache")]
    [InlineData("WINDOWS", null, "APPDATA=/appdata;XDG_CONFIG_HOME=/xdg/config", "/appdata/Hushfall", "/appdata/Hushfall/logs", "/appdata/Hushfall/cache")]
    [InlineData("WINDOWS", null, "APPDATA=/appdata;LOCALAPPDATA=/local", "/appdata/Hushfall", "/appdata/Hushfall/logs", "/local/Hushfall/cache")]
    [InlineData("WINDOWS", "/option", "APPDATA=/appdata", "/option", "/option/logs", "/option/cache")]
    [InlineData("OSX", null, "HOME=/Users/u", "/Users/u/Library/Application Support/Hushfall", "/Users/u/Library/Application Support/Hushfall/logs", "/Users/u/Library/Caches/Hushfall")]
    [InlineData("OSX", null, "HOME=/Users/u;HUSHFALL_DATA_DIR=/data", "/data", "/data/logs", "/data/cache")]
    public void FoldersFollowTheOverrideThenThePlatformsConventions(
        string platform, string? option, string environment, string config, string state, string cache)
    {
        DataFolders folders = DataFolders.Resolve(option, Lookup(environment), OSPlatform.Create(platform));

        Assert.Equal(config, Slashed(folders.ConfigFolder));
        Assert.Equal(state, Slashed(folders.StateFolder));
        Assert.Equal(cache, Slashed(folders.CacheFolder));
    }

    [Fact]
    public void ARelativeOverrideIsTakenFromTheWorkingFolderOnce()
    {
        DataFolders folders = DataFolders.Resolve("saves", Lookup(""), OSPlatform.Linux);

        Assert.Equal(Path.GetFullPath("saves"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(Path.GetFullPath("saves"), "logs"), folders.StateFolder);
    }

    [Theory]
    [InlineData("LINUX", "XDG_CONFIG_HOME=/xdg/config")]
    [InlineData("WINDOWS", "HOME=/home/u")]
    [InlineData("OSX", "")]
    public void NoHomeAndNoOverrideIsAClearError(string platform, string environment)
    {
        var error = Assert.Throws<InvalidOperationException>(
            () => DataFolders.Resolve(null, Lookup(environment), OSPlatform.Create(platform)));

        Assert.Contains("HUSHFALL_DATA_DIR", error.Message);
    }

    [Fact]
    public void FoldersAreCreatedOnlyWhenAskedFor()
    {
        using var temp = new TempFolder();
        string root = Path.Combine(temp.Path, "data");

        DataFolders folders = DataFolders.Resolve(root, Lookup(""), OSPlatform.Linux);
        Assert.False(Directory.Exists(root));

        Assert.Equal(folders.StateFolder, folders.CreateStateFolder());
        Assert.True(Directory.Exists(folders.StateFolder));
        Assert.Equal(folders.ConfigFolder, folders.CreateConfigFolder());
        Assert.True(Directory.Exists(folders.ConfigFolder));
    }

    private static Func<string, string?> Lookup(string environment)
    {
        Dictionary<string, string> variables = environment
            .Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => entry.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return name => variables.GetValueOrDefault(name);
    }

    private static string Slashed(string path) => path.Replace('\\', '/');
}
