using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Hushfall.Bench.Assets;

/// <summary>
/// Starting the game as a player does, each start a process of its own, beside the least a start can be:
/// a headless run of the main menu's first frame (the whole process, start to exit) against the program
/// printing its help, and the windowed game's first drawn menu picture against a bare window's first
/// picture. Each game start is measured for three builds: the game before its start was made faster,
/// the plain Release build, and the published build whose code is compiled ahead of time (ReadyToRun),
/// which is what players get. Starts are warm: the caches (the clips' lengths and the list of what a start
/// compiles among them) and the operating system's file cache are filled by a first start in the setup. Goals: headless under 0.25 s, the menu under 0.4 s (0.16 s
/// for a bare window where those were set; on a loaded machine read them as ratios to the bare rows).
/// Windowed rows need a screen (run under Xvfb with DISPLAY set).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 11, invocationCount: 1)]
[MedianColumn]
public class StartBenchmarks
{
    /// <summary>The line a windowed start writes when its first picture is on screen (development runs).</summary>
    public const string FirstPictureLine = "First picture drawn";

    private static readonly string Root = FindRoot();
    private static readonly string Published = Path.Combine(Path.GetTempPath(), "hushfall-start-bench-published");

    private string game = "";

    private string DataDir => Path.Combine(Path.GetTempPath(), "hushfall-start-bench", Build);

    /// <summary>
    /// Plain: the Release build as it comes out of dotnet build. ReadyToRun: dotnet publish for this
    /// platform, its code compiled ahead. Before: the game as it was before the start was made faster, a
    /// Release build given by HUSHFALL_BENCH_BEFORE (the path of its hushfall program; it needs the same
    /// "First picture drawn" development line).
    /// </summary>
    [Params("Before", "Plain", "ReadyToRun")]
    public string Build { get; set; } = "Plain";

    [GlobalSetup]
    public void Setup()
    {
        if (Build == "Before")
        {
            game = Environment.GetEnvironmentVariable("HUSHFALL_BENCH_BEFORE") is { Length: > 0 } before && File.Exists(before)
                ? before
                : throw new InvalidOperationException("Set HUSHFALL_BENCH_BEFORE to the earlier build's hushfall program to measure it");
        }
        else if (Build == "ReadyToRun")
        {
            Run("dotnet", $"publish \"{Path.Combine(Root, "src", "Desktop")}\" -c Release -r linux-x64 --self-contained false -o \"{Published}\"");
            game = Path.Combine(Published, "hushfall");
        }
        else
        {
            game = Path.Combine(Root, "src", "Desktop", "bin", "Release", "net10.0", "hushfall");
            if (!File.Exists(game))
                Run("dotnet", $"build \"{Path.Combine(Root, "src", "Desktop")}\" -c Release");
        }
        // A first start fills the sound cache; the measured starts are the warm ones that follow.
        HeadlessMenu();
    }

    [Benchmark(Baseline = true)]
    public void ProgramHelp() => Run(game, "--help");

    [Benchmark]
    public void HeadlessMenu() => Run(game, $"--headless --scene 0 --seconds 0.0167 --data-dir \"{DataDir}\"");

    [Benchmark]
    public void BareWindowPicture() => UntilFirstPicture(Path.Combine(Root, "bench", "Hushfall.Bench", "bin", "Release", "net10.0", "Hushfall.Bench"), BareWindow.Argument);

    [Benchmark]
    public void MenuWindowPicture() => UntilFirstPicture(game, $"--dev --data-dir \"{DataDir}\"");

    private static void UntilFirstPicture(string program, string arguments)
    {
        using var process = Start(program, arguments);
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.Contains(FirstPictureLine, StringComparison.Ordinal))
                    return;
            }
            throw new InvalidOperationException($"{program} {arguments} ended without drawing a picture (is DISPLAY set?)");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static void Run(string program, string arguments)
    {
        using var process = Start(program, arguments);
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {arguments} ended with {process.ExitCode}: {process.StandardError.ReadToEnd()}");
    }

    private static Process Start(string program, string arguments)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        return Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Hushfall.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The bench runs inside the repository (no Hushfall.slnx above it)");
    }
}
