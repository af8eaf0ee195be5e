using Engine.Runtime;

namespace Hushfall.Game.Common;

/// <summary>
/// Lets designer callbacks through at most once per cooldown: for triggers that fire every frame while
/// their condition holds, where the wired action should happen once and then again only after a while.
/// </summary>
public sealed class CallbackGate : Component
{
    public float cooldown = 3f;
    public SceneEvent onPass = new();

    double lastPass = double.NegativeInfinity;

    public void Pass()
    {
        if (Time.Time - lastPass < cooldown)
            return;
        lastPass = Time.Time;
        onPass.Invoke();
    }
}
