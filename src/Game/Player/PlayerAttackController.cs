using Engine.Animation;
using Engine.Input;
using Engine.Runtime;

namespace Hushfall.Game.Player;

/// <summary>Switches its object's animator at once to the state "Attack" when V goes down.</summary>
public sealed class PlayerAttackController : Component
{
    public const string AttackState = "Attack";

    public StateAnimator? anim { get; private set; }

    protected override void OnFirstFrame() => anim = SceneObject.Find<StateAnimator>();

    protected override void OnFrame()
    {
        if (World.Require<InputSystem>().KeyPressed(Key.V))
            anim!.Play(AttackState);
    }
}
