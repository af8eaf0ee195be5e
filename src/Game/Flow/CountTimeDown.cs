using System.Globalization;
using Engine.Runtime;
using Engine.Timing;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>
/// A time limit counted down a second at a time as "00:" and the seconds. It stops at 00:00 and fires
/// nothing itself; a <see cref="TimeLimit"/> beside it ends the run.
/// </summary>
public sealed class CountTimeDown : Component
{
    [Required]
    public SceneObject? textDisplay;
    public int secondsLeft = 30;
    public bool takingAway;

    Text? text;

    protected override void OnFirstFrame()
    {
        text = textDisplay!.Find<Text>();
        text!.text = "00:" + secondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        if (!takingAway && secondsLeft >= 1)
            RunSequence(TimerTake());
    }

    /// <summary>One tick: a second later the count drops by one and the display pads to two digits.</summary>
    public IEnumerator<Wait> TimerTake()
    {
        takingAway = true;
        yield return 1f;
        secondsLeft--;
        string seconds = secondsLeft.ToString(CultureInfo.InvariantCulture);
        text!.text = secondsLeft > 9 ? "00:" + seconds : "00:0" + seconds;
        takingAway = false;
    }
}
