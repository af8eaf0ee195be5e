using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class QualityPickTests
{
    // Draw times per level (highest first): the first level whose typical draw holds 60 a second is kept.
    [Theory]
    [InlineData(0.010, 0.010, 0.010, 2, true)]
    [InlineData(0.030, 0.0166, 0.010, 1, true)]
    [InlineData(0.030, 0.020, 0.010, 0, true)]
    [InlineData(0.080, 0.050, 0.030, 0, false)]
    public void KeepsTheHighestLevelThatHoldsSixtyDrawsASecond(double high, double medium, double low, int picked, bool held)
    {
        var pick = new QualityPick();
        double[] times = [low, medium, high];
        int switches = 0;
        for (int frame = 0; frame < 200 && !pick.Done; frame++)
        {
            // The first draws at every level are slow (shaders compile) and must not count.
            bool settling = frame % (QualityPick.SettleFrames + QualityPick.MeasuredFrames) < QualityPick.SettleFrames;
            if (pick.Feed(settling ? 1.0 : times[pick.Level]))
                switches++;
        }
        Assert.True(pick.Done);
        Assert.Equal(picked, pick.Level);
        Assert.Equal(held, pick.Held);
        Assert.Equal(2 - picked, switches);
    }

    // Measured on a lighter scene, a level must hold the goal with its headroom to spare: the menu's 10 ms
    // at the highest level is 30 ms in the levels.
    [Theory]
    [InlineData(0.005, 0.007, 0.010, 2)]
    [InlineData(0.010, 0.008, 0.010, 1)]
    [InlineData(0.010, 0.010, 0.010, 0)]
    public void AHeadroomPerLevelKeepsOnlyWhatHoldsWithItToSpare(double high, double medium, double low, int picked)
    {
        var pick = new QualityPick(headroom: [1.5, 2.0, 3.0]);
        double[] times = [low, medium, high];
        for (int frame = 0; frame < 200 && !pick.Done; frame++)
            pick.Feed(times[pick.Level]);
        Assert.True(pick.Done);
        Assert.Equal(picked, pick.Level);
    }

    [Fact]
    public void OneStalledDrawDoesNotDropALevelAndBadTimesAreIgnored()
    {
        var pick = new QualityPick();
        for (int i = 0; i < QualityPick.SettleFrames; i++)
            pick.Feed(0.01);
        pick.Feed(double.NaN);
        pick.Feed(-1);
        pick.Feed(0.5);
        for (int i = 1; i < QualityPick.MeasuredFrames; i++)
            Assert.False(pick.Feed(0.012));
        Assert.True(pick.Done);
        Assert.Equal(2, pick.Level);
        Assert.False(pick.Feed(1.0));
        Assert.Equal(2, pick.Level);
    }
}
