using Engine.Animation;
using Engine.Physics;
using Engine.Runtime;

namespace Hushfall.Game.Player;

/// <summary>
/// Turns the player's movement state into the body's animation parameters and sizes the capsule for
/// crouching and standing. The controller calls it; it decides nothing itself.
/// </summary>
public sealed class CharacterMovement : Component
{
    /// <summary>The names of the body's animation parameters.</summary>
    public sealed class AnimationSettings
    {
        public string verticalVeolicityFloat = "Forward";
        public string horizontalVelocityFloat = "Strafe";
        public string groundedBool = "isGrounded";
        public string runningBool = "isRunning";
        public string jumpBool = "isJumping";
        public string crouchBool = "Crouch";
        public string deadBool = "Dead";
    }

    /// <summary>The capsule heights aimed at while crouched and while standing.</summary>
    public sealed class CrouchSettings
    {
        public float crouchHeight;
        public float normalHeight;
    }

    public AnimationSettings animations = new();
    public CrouchSettings crouchsetting = new();

    // The capsule is set to these at every call, then eased towards the configured height.
    const float CrouchedCapsule = 1.5f;
    const float StandingCapsule = 2.5f;
    const float HeightChangeRate = 5f;
    const string DeadParameter = "Dead";

    public float forward { get; private set; }
    public float strafe { get; private set; }
    public bool jumping { get; private set; }
    public bool running { get; private set; }
    public bool m_Crouching { get; private set; }
    public bool dead { get; private set; }
    public float newHeight { get; private set; }

    /// <summary>The animator of this object, looked up at every use.</summary>
    public StateAnimator? Animator => SceneObject.Find<StateAnimator>();

    /// <summary>The character mover of this object, looked up at every use.</summary>
    public CharacterMover? Mover => SceneObject.Find<CharacterMover>();

    public void Animate(float forward, float strafe)
    {
        this.forward = forward;
        this.strafe = strafe;
        var anim = Animator!;
        anim.SetFloat(animations.verticalVeolicityFloat, forward);
        anim.SetFloat(animations.horizontalVelocityFloat, strafe);
        anim.SetBool(animations.groundedBool, true);
        anim.SetBool(animations.runningBool, false);
        anim.SetBool(animations.jumpBool, false);
    }

    public void Running(bool run)
    {
        if (!run)
            return;
        running = true;
        var anim = Animator!;
        anim.SetBool(animations.groundedBool, false);
        anim.SetBool(animations.runningBool, true);
        anim.SetBool(animations.crouchBool, false);
        anim.SetBool(animations.jumpBool, false);
    }

    public void Crouch(bool crouch)
    {
        var mover = Mover!;
        float height;
        if (crouch)
        {
            height = CrouchedCapsule;
            m_Crouching = true;
            newHeight = crouchsetting.crouchHeight;
            var anim = Animator!;
            anim.SetBool(animations.crouchBool, true);
            anim.SetBool(animations.runningBool, false);
            anim.SetBool(animations.groundedBool, false);
            anim.SetBool(animations.jumpBool, false);
        }
        else
        {
            height = StandingCapsule;
            m_Crouching = false;
            newHeight = crouchsetting.normalHeight;
            Animator!.SetBool(animations.crouchBool, false);
        }
        if (height != newHeight)
            height = MoveTowards(height, newHeight, HeightChangeRate * Time.Delta);
        // Only a real change rebuilds the capsule, so a player standing still costs nothing here.
        if (mover.Height != height)
            mover.Height = height;
        var center = mover.Center with { Y = height / 2f };
        if (mover.Center != center)
            mover.Center = center;
    }

    public void Jumping(bool jump)
    {
        var anim = Animator!;
        if (!jump)
        {
            anim.SetBool(animations.jumpBool, false);
            return;
        }
        jumping = true;
        anim.SetBool(animations.groundedBool, false);
        anim.SetBool(animations.runningBool, false);
        anim.SetBool(animations.jumpBool, true);
        anim.SetBool(animations.crouchBool, false);
    }

    public void Death(bool death)
    {
        if (!death)
            return;
        dead = true;
        var anim = Animator!;
        anim.SetBool(animations.deadBool, true);
        anim.SetBool(animations.groundedBool, false);
        anim.SetBool(animations.runningBool, false);
        anim.SetBool(animations.crouchBool, false);
        anim.SetBool(DeadParameter, true);
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
