/*
 * Kills a separate writer process at random moments and checks that the settings file still holds
 * one complete save. Each round starts StoreHammer.dll on the same folder, waits for its first
 * line, lets it run briefly, kills it and opens the store itself. The count read then becomes the
 * start the next writer must report, so the rounds form a chain and depend on their order.
 */
using System.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreKillTests : IDisposable
{
    private const int Kills = 8;
    /// <summary>
    /// Random.Next leaves out its upper bound, so delays run from 0 to 39 ms.
    /// </summary>
    private const int MaxDelayMilliseconds = 40;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task AKilledWriterLeavesEitherTheOldOrTheNewValues()
    {
        int stored = 0;
        var random = new Random();
        for (int kill = 0; kill < Kills; kill++)
        {
            using Process hammer = StartHammer();
            string? firstLine = await hammer.StandardOutput.ReadLineAsync().WaitAsync(StartTimeout);
            // Each run starts from what the killed run before it left, so that file opened cleanly.
            Assert.Equal($"start {stored}", firstLine);

            int delay = random.Next(MaxDelayMilliseconds);
            await Task.Delay(delay);
            hammer.Kill(entireProcessTree: true);
            await hammer.WaitForExitAsync();
            // Output here would mean that the writer failed by itself before the kill.
            Assert.Equal("", await hammer.StandardError.ReadToEndAsync());

            var warnings = new List<string>();
            using (SettingsStore store = SettingsStore.Open(folder.Path, warnings.Add))
            {
                int count = store.GetInt("count");
                float half = store.GetFloat("half");
                string where = $"kill {kill} after {delay} ms";
                Assert.True(warnings.Count == 0, $"{where}: {string.Join("; ", warnings)}");
                // The two values belong together: count 7 must come with half 3.5. Values from two
                // different saves would break the pair.
                Assert.True(half == count / 2f, $"{where}: count {count} with half {half} is a torn write");
                // An equal count is allowed, since the kill may come before the writer's first new
                // save.
                Assert.True(count >= stored, $"{where}: count went back from {stored} to {count}");
                stored = count;
            }
        }
        // If nothing were ever saved, each round would read 0 and 0 and pass the checks above
        // without testing anything.
        Assert.True(stored > 0, "the writer never got a value onto disk");
    }

    private Process StartHammer()
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreHammer.dll"));
        start.ArgumentList.Add(folder.Path);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the settings writer");
    }

    // The host that runs the tests runs the writer too, so a machine without dotnet on PATH still works.
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host))
            return host;
        string? self = Environment.ProcessPath;
        // Another test host's executable could not run the writer's DLL, so the running process is
        // used only if it is dotnet itself.
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
