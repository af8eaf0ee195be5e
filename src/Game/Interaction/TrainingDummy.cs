using Engine.Animation;
using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>
/// Something to practise a strike on: each strike that reaches it rocks it (the trigger "Hit" of its
/// animator, when it has one), counts and fires its callbacks.
/// </summary>
public sealed class TrainingDummy : Component
{
    public SceneEvent onStruck = new();

    public int strikes { get; private set; }

    public void Struck()
    {
        strikes++;
        SceneObject.Find<StateAnimator>()?.SetTrigger("Hit");
        onStruck.Invoke();
    }
}
