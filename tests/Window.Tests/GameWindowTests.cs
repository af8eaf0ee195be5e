using System.Diagnostics;

namespace Hushfall.Window.Tests;

public sealed class GameWindowTests : IDisposable
{
    // The marker of the test scene: #1ACC4D, 160 by 90 units at 40 units from the top-right corner of a
    // 720-unit-high canvas, which at 1280 by 720 are pixels.
    static readonly (byte R, byte G, byte B) Marker = (0x1A, 0xCC, 0x4D);
    readonly string folder = Path.Combine(Path.GetTempPath(), "hushfall-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void TheGameDrawsItsSceneAndAWidgetWhereItBelongs()
    {
        var picture = Screenshot("widgets", out string log, "--quality", "2");
        AssertAScene(picture);
        AssertMarker(picture);
        // With a sound server up (CI starts one with a null sink) the game must really have a device.
        if (SoundServerRunning())
            Assert.DoesNotContain("runs silent", log);
    }

    [WindowFact]
    public void AtTheLowestQualityTheViewIsDrawnSmallerButTheInterfaceStaysSharpAndInPlace()
    {
        var picture = Screenshot("widgets", out _, "--quality", "0");
        AssertAScene(picture);
        AssertMarker(picture);
    }

    [WindowFact]
    public void TheErrorScreenWrapsLongMistakesInsideTheWindowAndFillsItWithLines()
    {
        var picture = Screenshot("mistakes", out _);

        // The mistakes' lines are drawn in a warm red; none reaches the right margin, and wrapped they
        // fill the screen from the top to the hint at the bottom.
        static bool Red((byte R, byte G, byte B) c) => c.R > 120 && c.R > c.B + 40;
        int rows = 0;
        bool inRow = false;
        for (int y = 95; y < 650; y++)
        {
            bool red = false;
            for (int x = 0; x < picture.Width && !red; x++)
                red = Red(picture[x, y]);
            if (red && !inRow)
                rows++;
            inRow = red;
        }
        for (int y = 95; y < 650; y++)
            for (int x = 1242; x < picture.Width; x++)
                Assert.False(Red(picture[x, y]), $"a line runs past the margin at ({x}, {y})");
        Assert.True(rows >= 15, $"only {rows} lines of mistakes are shown");
    }

    // Each set of the lit shader's features is a program of its own: it compiles, and what the set
    // leaves out (shadow maps, the film, textures, terrain layers, the material values a merged batch
    // carries on its vertices, the lights of an unlit draw, the loops of a draw lit by one spot, the
    // flickering lamps where none reaches) is not in the program at all.
    [WindowFact]
    public void EverySetOfTheLitShadersFeaturesCompilesWithoutTheFeaturesItLeavesOut()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WindowSceneHost.dll"));
        start.ArgumentList.Add("shaders");
        using var host = Process.Start(start)!;
        var output = host.StandardOutput.ReadToEndAsync();
        var errors = host.StandardError.ReadToEndAsync();
        Assert.True(host.WaitForExit(120_000), "the shader check did not finish within two minutes");
        Assert.True(host.ExitCode == 0, $"the shader check exited with {host.ExitCode}:\n{output.Result}{errors.Result}");
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4096, lines.Length);
        foreach (var line in lines)
        {
            int f = int.Parse(line[..line.IndexOf(' ')]);
            bool layered = (f & 2) != 0, textured = (f & 3) != 0, shadows = (f & 8) != 0, film = (f & 16) != 0, lightMap = (f & 32) != 0;
            bool second = shadows && (f & 64) != 0, merged = (f & 128) != 0, unlit = (f & 512) != 0, oneSpot = !unlit && (f & 1024) != 0;
            bool flicker = lightMap && (f & 2048) == 0;
            // An unlit draw has no lights (nor the shininess only they use) and, like one lit by a single spot,
            // no loop over them.
            Assert.Equal($"{f} ok shadows={shadows && !unlit} second={second && !unlit && !oneSpot} film={film} tiling={textured && !merged} shininess={!merged && !unlit} layers={layered} lightmap={lightMap} flicker={flicker} lights={!unlit} loops={!unlit && !oneSpot}", line.Trim());
        }
    }

    // Still shapes are merged into static batches: the merged picture is the one every mesh drawn alone
    // gives; a still frame makes no batch; a moved, recoloured or switched-off shape leaves its batch at
    // once (drawn alone, or not at all) and a moved one joins again once it has rested. The flashlight's
    // shadow map is drawn again only when something in its reach changed.
    [WindowFact]
    public void StaticBatchesDrawWhatEachMeshAloneDrawsAndFollowEveryChange()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WindowSceneHost.dll"));
        start.ArgumentList.Add("batches");
        using var host = Process.Start(start)!;
        var output = host.StandardOutput.ReadToEndAsync();
        var errors = host.StandardError.ReadToEndAsync();
        Assert.True(host.WaitForExit(120_000), "the batch check did not finish within two minutes");
        Assert.True(host.ExitCode == 0, $"the batch check exited with {host.ExitCode}:\n{output.Result}{errors.Result}");
        var steps = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Trim().Split(' '))
            .ToDictionary(parts => parts[0], parts => parts.Skip(1).Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));
        var text = output.Result;
        foreach (var (step, values) in steps)
            Assert.True(values["difference"] < 0.6, $"{step}: the batches draw another picture than the meshes alone\n{text}");
        Assert.True(steps["merged"]["batches"] > 0 && steps["merged"]["loose"] == 0, text);
        Assert.True(steps["still"]["built"] == 0 && steps["still"]["shadows"] == 0, text);
        Assert.True(steps["moved"]["loose"] == 1 && steps["moved"]["built"] >= 1 && steps["moved"]["shadows"] == 1, text);
        Assert.True(steps["rested"]["loose"] == 0 && steps["rested"]["built"] >= 1, text);
        Assert.True(steps["recoloured"]["loose"] == 1, text);
        Assert.True(steps["switched-off"]["batches"] < steps["recoloured"]["batches"] || steps["switched-off"]["built"] >= 1, text);
        Assert.True(steps["switched-off"]["shadows"] == 1, text);
    }

    static void AssertAScene(PngPicture picture)
    {
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        double sum = 0, squares = 0;
        int samples = 0;
        for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
            {
                var (r, g, b) = picture[x, y];
                double luma = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += luma;
                squares += luma * luma;
                colours.Add((r, g, b));
                samples++;
            }
        double mean = sum / samples;
        double deviation = Math.Sqrt(squares / samples - mean * mean);
        Assert.True(mean > 8, $"the frame is blank (mean brightness {mean:0.0} of 255)");
        Assert.True(deviation > 10 && colours.Count > 200, $"the frame is uniform (deviation {deviation:0.0}, {colours.Count} colours)");
    }

    static void AssertMarker(PngPicture picture)
    {
        foreach (var (x, y) in new[] { (1160, 85), (1085, 45), (1235, 125) })
        {
            var (r, g, b) = picture[x, y];
            Assert.True(Math.Abs(r - Marker.R) <= 3 && Math.Abs(g - Marker.G) <= 3 && Math.Abs(b - Marker.B) <= 3,
                $"expected the marker's colour at ({x}, {y}), found ({r}, {g}, {b})");
        }
        foreach (var (x, y) in new[] { (1070, 85), (1160, 35), (1160, 140), (1250, 85) })
            Assert.NotEqual(Marker, picture[x, y]);
    }

    static bool SoundServerRunning()
    {
        try
        {
            using var check = Process.Start(new ProcessStartInfo("pulseaudio", "--check") { UseShellExecute = false, RedirectStandardError = true })!;
            check.WaitForExit(5000);
            return check.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    PngPicture Screenshot(string scene, out string log, params string[] extra)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, $"{scene}.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WindowSceneHost.dll"));
        start.ArgumentList.Add(scene);
        foreach (var arg in new[] { "--screenshot", file, "--after", "2" }.Concat(extra))
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(60_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not take its screenshot and close within a minute");
        }
        log = output.Result + errors.Result;
        Assert.True(game.ExitCode == 0 && File.Exists(file), $"the game exited with {game.ExitCode}:\n{log}");
        return PngPicture.Read(file);
    }
}
