using Engine.Runtime;
using Engine.Timing;
using Engine.UI;

namespace Hushfall.Game.Flow;

/// <summary>Counts whole seconds down before a run, then shows "RUN !", fires its callbacks and hides a second later.</summary>
public sealed class CountDownController : Component
{
    public int countdownTime;
    [Required]
    public Text? countdownDisplay;
    public SceneEvent GO = new();

    protected override void OnFirstFrame() => countdownToStart();

    public void countdownToStart() => RunSequence(CountDown());

    IEnumerator<Wait> CountDown()
    {
        while (countdownTime > 0)
        {
            countdownDisplay!.text = countdownTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return 1f;
            countdownTime--;
        }
        countdownDisplay!.text = "RUN !";
        GO.Invoke();
        yield return 1f;
        countdownDisplay!.SceneObject.SetActive(false);
    }
}
