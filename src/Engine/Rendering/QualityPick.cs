namespace Engine.Rendering;

/// <summary>
/// Picks the quality level on a first start: from the highest level down, draws a few frames at each
/// (after a few it lets settle: shaders compile and textures upload on the first ones), and keeps the
/// first level whose typical draw holds <see cref="GoalRate"/> draws a second; the lowest when none does.
/// The scene measured may be lighter than those played (a menu before the levels): a headroom per level
/// says how many times its draw the played scenes may take, and a level is kept only if it holds the
/// goal with that to spare.
/// </summary>
public sealed class QualityPick
{
    /// <summary>Draws a second a level must hold to be kept.</summary>
    public const double GoalRate = 60;

    /// <summary>Draws at each level not counted, then draws measured.</summary>
    public const int SettleFrames = 5, MeasuredFrames = 15;

    readonly double[] samples = new double[MeasuredFrames];
    readonly IReadOnlyList<double>? headroom;
    int seen, measured;

    public QualityPick(int startLevel = QualitySettings.LevelCount - 1, IReadOnlyList<double>? headroom = null)
    {
        Level = Math.Clamp(startLevel, 0, QualitySettings.LevelCount - 1);
        this.headroom = headroom;
    }

    // Missing, non-finite or below-one factors leave the level's draw as measured.
    double HeadroomAt(int level)
        => headroom != null && level < headroom.Count && double.IsFinite(headroom[level]) ? Math.Max(1.0, headroom[level]) : 1.0;

    /// <summary>The level being tried, and once <see cref="Done"/> the level picked.</summary>
    public int Level { get; private set; }

    public bool Done { get; private set; }

    /// <summary>Whether the picked level held the goal (false when even the lowest did not).</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Counts one draw of <paramref name="seconds"/> at <see cref="Level"/>; true when the level has just
    /// changed (a lower one to try) and the caller switches the renderer to it.
    /// </summary>
    public bool Feed(double seconds)
    {
        if (Done || !double.IsFinite(seconds) || seconds < 0)
            return false;
        if (seen++ < SettleFrames)
            return false;
        samples[measured++] = seconds;
        if (measured < MeasuredFrames)
            return false;
        // The median: one frame stalled by the system does not drop a level, nor one quick frame keep it.
        Array.Sort(samples);
        double typical = samples[MeasuredFrames / 2];
        Held = typical * HeadroomAt(Level) * GoalRate <= 1.0;
        if (Held || Level == 0)
        {
            Done = true;
            return false;
        }
        Level--;
        seen = measured = 0;
        return true;
    }
}
