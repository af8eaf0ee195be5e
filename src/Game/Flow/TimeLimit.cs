using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>Ends a timed run: fires its callbacks once, on the frame its count-down clock has run out.</summary>
public sealed class TimeLimit : Component
{
    public CountTimeDown? clock;
    public SceneEvent onTimeUp = new();

    bool fired;

    protected override void OnFrame()
    {
        if (fired || clock is null || !clock.IsActiveAndEnabled || clock.secondsLeft > 0 || clock.takingAway)
            return;
        fired = true;
        onTimeUp.Invoke();
    }
}
