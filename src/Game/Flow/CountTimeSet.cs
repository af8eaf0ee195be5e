using Engine.Runtime;
using Engine.Timing;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>Shows the time played as hh:mm:ss between a designer-wired start and stop.</summary>
public sealed class CountTimeSet : Component
{
    [Required]
    public Text? timeCounter;
    public TimeSpan timePlaying;
    public bool timerGoing;
    public float elapsedTime;

    long shownSecond = -1;

    protected override void OnFirstFrame()
    {
        timeCounter!.text = "00:00:00";
        timerGoing = false;
    }

    public void BeginTimer()
    {
        timerGoing = true;
        shownSecond = -1;
        elapsedTime = 0f;
        RunSequence(UpdateTimer());
    }

    public void EndTimer() => timerGoing = false;

    IEnumerator<Wait> UpdateTimer()
    {
        while (timerGoing)
        {
            elapsedTime += Time.Delta;
            timePlaying = TimeSpan.FromMilliseconds(Math.Round(elapsedTime * 1000.0));
            // The text changes once a second; writing it only then keeps the frames free of new strings.
            long second = (long)timePlaying.TotalSeconds;
            if (second != shownSecond || timeCounter!.text.Length == 0)
            {
                shownSecond = second;
                timeCounter!.text = timePlaying.ToString("hh':'mm':'ss", System.Globalization.CultureInfo.InvariantCulture);
            }
            yield return Wait.Frame;
        }
    }
}
