/*
 * Runs the game's program as a child process and checks what it leaves on disk. Each test instance
 * has its own randomly named data folder under the temp path, which Hushfall passes to the child
 * and Dispose removes. The help run has to come first, since the headless run fills the same cache
 * folder whose absence is asserted.
 */
using System.Diagnostics;

namespace Hushfall.Window.Tests;

/// <summary>The game's own program, started as players start it, leaves for the next start the list of what it compiled.</summary>
public sealed class StartListTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "hushfall-start-lists", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_headless_start_lists_what_it_compiled_in_the_cache_folder_and_help_lists_nothing()
    {
        Assert.Equal(0, Hushfall("--help"));
        Assert.False(Directory.Exists(Path.Combine(folder, "cache")));

        Assert.Equal(0, Hushfall("--headless", "--scene", "0", "--seconds", "0.0167", "--data-dir", folder));

        var list = new FileInfo(Path.Combine(folder, "cache", "compiled", "headless.startlist"));
        Assert.True(list.Exists && list.Length > 0, "the start left no list of what it compiled");
    }

    int Hushfall(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "hushfall.dll"));
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        // The help run gets no --data-dir, so this variable is what ties its check to the test's
        // folder.
        start.Environment["HUSHFALL_DATA_DIR"] = folder;
        using var game = Process.Start(start)!;
        // Both pipes are drained while the child runs; otherwise a full one could block it until
        // the timeout.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(60_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within a minute");
        }
        // A failing exit code is reported here with the child's output, so the callers' comparison
        // with 0 only ever sees 0.
        Assert.True(game.ExitCode == 0, $"hushfall {string.Join(' ', arguments)} exited with {game.ExitCode}:\n{output.Result}{errors.Result}");
        return game.ExitCode;
    }
}
