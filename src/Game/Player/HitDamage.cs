using System.Numerics;
using Engine.Runtime;
using Hushfall.Game.Common;

namespace Hushfall.Game.Player;

/// <summary>
/// A dangerous object: it hits the player on every frame the player is within reach, and once more when
/// the player enters its trigger. A dead player is not hit any more.
/// </summary>
public sealed class HitDamage : Component
{
    public StaminaPlayer? stm { get; private set; }
    public FirstPersonController? player { get; private set; }
    /// <summary>Fired after a hit of this object killed the player: say here what killed him.</summary>
    public SceneEvent killed = new();
    /// <summary>
    /// At most this many hits each time the object is switched on (an enemy's hand: one per swing);
    /// 0 hits on every frame in reach, as hazards do.
    /// </summary>
    public int hitsPerSwitchOn;

    int hitsThisTime;

    const float Reach = 2f;

    protected override void OnFirstFrame()
    {
        stm = World.FindFirst<StaminaPlayer>();
        player = World.FindFirst<FirstPersonController>();
    }

    protected override void OnSwitchedOn() => hitsThisTime = 0;

    protected override void OnFrame()
    {
        if (stm!.IsDead || Spent)
            return;
        if (Vector3.Distance(Transform.Position, player!.Transform.Position) < Reach)
        {
            Hit();
            Log.Info("Hit");
        }
    }

    protected override void OnTriggerEntered(in Contact contact)
    {
        if (contact.Other.CompareTag(Tags.Player) && !stm!.IsDead && !Spent)
            Hit();
    }

    bool Spent => hitsPerSwitchOn > 0 && hitsThisTime >= hitsPerSwitchOn;

    void Hit()
    {
        hitsThisTime++;
        var stamina = stm!;
        stamina.Damage();
        if (!stamina.IsDead)
            return;
        // An enemy's hand kills for its enemy; a hazard for no enemy at all.
        Enemies.Perception.Of(World)?.Caught(SceneObject.FindInParents<Enemies.AIEnemy>());
        killed.Invoke();
    }
}
