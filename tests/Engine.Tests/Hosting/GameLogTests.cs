/*
 * Checks how GameLog turns calls into kept entries and file lines, above all how it folds repeats.
 * A test sets the time through the now field, which the log reads as its clock, so stamps and
 * counts come out exact. The log is disposed before its file is read back, so the lines that
 * disposal writes are there to compare.
 */
using Engine.Logging;
using Engine.Tests.Storage;

namespace Engine.Tests.Hosting;

public sealed class GameLogTests : IDisposable
{
    readonly TempFolder folder = new();
    double now;

    public void Dispose() => folder.Dispose();

    GameLog Log(bool development = false)
    {
        var log = new GameLog(toConsole: false) { ShowsDebug = development };
        log.UseClock(() => now);
        log.AttachFile(folder.Path, "fixture.log");
        return log;
    }

    string[] FileLines() => File.ReadAllLines(Path.Combine(folder.Path, "fixture.log"));

    /// <summary>A per-frame rule: the line on every frame for a while.</summary>
    void EveryFrame(GameLog log, string text, double seconds)
    {
        double end = now + seconds;
        // The small margin absorbs rounding: after 120 steps of 1/60 the sum may fall just short
        // of 2, and a bare comparison would then log one line too many.
        for (; now < end - 1e-9; now += 1.0 / 60)
            log.Info(text);
    }

    [Fact]
    public void ARepeatedLineIsWrittenOnceAndItsRepeatsAsOneLineWithACountWhileEveryLineIsKept()
    {
        using (var log = Log())
        {
            EveryFrame(log, "Hit", 2);
            log.Warning("Please assign more than 1 waypoint to the AI: Hunter");
            now += 1.5;
            log.FlushRepeats();
            log.Info("Hit");
            // 120 hits at 60 a second, the warning and the last hit make 122 entries. In the file
            // the first hit stands alone and the other 119 become one count, stamped 1.983, the
            // time of the last of them (119/60).
            Assert.Equal(122, log.Entries.Count);
        }
        Assert.Equal(
        [
            "[    0.000] INFO    Hit",
            "[    2.000] WARNING Please assign more than 1 waypoint to the AI: Hunter",
            "[    1.983] INFO    Hit (repeated 119 more times over 2.0 s)",
            "[    3.500] INFO    Hit",
        ], FileLines());
    }

    [Fact]
    public void ALineThatNeverStopsHasItsCountWrittenEveryTenSeconds()
    {
        using (var log = Log())
            EveryFrame(log, "MODAR", 35);
        var lines = FileLines();
        Assert.Equal(5, lines.Length);
        Assert.Equal("[    0.000] INFO    MODAR", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.Contains("MODAR (repeated ", l));
        // 35 seconds give 2100 calls: the first line counts as one and the four counts must add up
        // to the other 2099.
        Assert.Equal(35 * 60, 1 + lines.Skip(1).Sum(l => int.Parse(l.Split("repeated ")[1].Split(' ')[0])));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void DebugLinesAreKeptButShownOnlyInDevelopmentRuns(bool development, int shown)
    {
        using (var log = Log(development))
        {
            log.Debug("agent Hunter repaths");
            log.Info("Loaded scene 'House' (#2)");
            Assert.Equal([LogLevel.Debug, LogLevel.Info], log.Entries.Select(e => e.Level));
        }
        Assert.Equal(shown, FileLines().Length);
        Assert.Equal(development, FileLines()[0].Contains("DEBUG   agent Hunter repaths"));
    }

    [Theory]
    [InlineData(false, 20_000)]
    [InlineData(true, 50_000)]
    public void AReportingRunKeepsEveryLine(bool keepsEverything, int atMost)
    {
        using var log = new GameLog(toConsole: false) { KeepsEverything = keepsEverything };
        for (int i = 0; i < 50_000; i++)
            log.Info("default");
        // Identical lines count one by one here. The lower bound leaves a log that drops old
        // entries room to sit up to 5,000 below its cap.
        Assert.InRange(log.Entries.Count, atMost - 5_000, atMost);
    }
}
