using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>Shows the level's quest caption <see cref="timePlay"/> seconds after the start, for <see cref="timeDone"/> seconds.</summary>
public sealed class QuestText : Component
{
    [Required]
    public SceneObject? text;
    public float timePlay = 3f;
    public float timeDone = 10f;

    protected override void OnFirstFrame() => CallLater(nameof(TimePlay), timePlay);

    public void TimePlay()
    {
        text!.SetActive(true);
        CallLater(nameof(TimeDone), timeDone);
    }

    public void TimeDone() => text!.SetActive(false);
}
