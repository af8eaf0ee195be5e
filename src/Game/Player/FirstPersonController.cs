using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Player;

/// <summary>
/// Moves the first-person player: looks with the look axes, walks and sprints with the move axes and
/// the sprint key, toggles a crouch, jumps and falls, bobs and dips the camera, widens the view while
/// sprinting and pushes loose bodies it walks into. Sprints and jumps are paid for through
/// <see cref="StaminaPlayer"/>; the body's animations follow through <see cref="CharacterMovement"/>.
/// </summary>
public sealed class FirstPersonController : Component
{
    public CharacterMovement? characterMove { get; set; }
    public bool isWalking { get; private set; }
    public bool isRunning { get; private set; }
    public bool isCrouching { get; private set; }
    public bool isJumping { get; private set; }
    public float m_WalkSpeed;
    public float m_RunSpeed;
    public float m_RunstepLenghten;
    public float m_JumpSpeed;
    public float m_StickToGroundForce;
    public float m_GravityMultiplier;
    public LookControl m_MouseLook = new();
    public bool m_UseFovKick;
    public FieldOfViewKick m_FovKick = new();
    public bool m_UseHeadBob;
    public HeadBob m_HeadBob = new();
    public LandingBob m_JumpBob = new();
    public float m_StepInterval;
    public SoundClip? m_JumpSound;
    public SoundClip? m_LandSound;
    /// <summary>How far the eye sinks while crouched; 0 where the body's crouch animation lowers the head.</summary>
    public float m_CrouchEyeDrop;

    // Crouching slows both gaits to a creep; standing up gives back the speeds the player had before.
    const float CrouchSpeed = 0.05f;
    // The eye follows the crouch at this many metres a second, down and up.
    const float EyeDropRate = 4f;
    const float LandingDelay = 0.5f;
    const float PushShare = 0.1f;

    Camera? m_Camera;
    bool m_Jump;
    Vector2 m_Input;
    Vector3 m_MoveDir;
    CharacterMover? mover;
    CollisionFlags m_CollisionFlags;
    // A level starts with the player standing: the frames before the mover's first move are no landing.
    bool m_PreviouslyGrounded = true;
    bool m_MovedOnce;
    Vector3 m_OriginalCameraPosition;
    // Where the bob last put the camera.
    Vector3 m_BobPosition;
    bool m_Jumping;
    AudioSource? m_AudioSource;
    StaminaPlayer? _Staminaplayer;
    float standingWalkSpeed;
    float standingRunSpeed;
    float eyeDrop;

    InputSystem Input => World.Require<InputSystem>();

    protected override void OnFirstFrame()
    {
        _Staminaplayer = SceneObject.Find<StaminaPlayer>();
        mover = SceneObject.Find<CharacterMover>();
        characterMove = SceneObject.Find<CharacterMovement>();
        m_Camera = World.FindByTag(Tags.MainCamera)?.Find<Camera>();
        m_OriginalCameraPosition = m_Camera!.Transform.LocalPosition;
        m_BobPosition = m_OriginalCameraPosition;
        m_FovKick.Setup(m_Camera);
        m_HeadBob.Setup(m_Camera, m_StepInterval);
        m_Jumping = false;
        m_AudioSource = SceneObject.Find<AudioSource>();
        m_MouseLook.Init(Transform, m_Camera.Transform);
        mover!.Touched += Push;
    }

    protected override void OnFrame()
    {
        RotateView();
        var input = Input;
        if (!m_Jump)
        {
            bool jumping = isJumping;
            m_Jump = input.ButtonPressed(InputNames.Jump);
            characterMove!.Jumping(jumping);
        }

        // Until the first physics step has moved the mover, its grounded flag says nothing yet.
        bool grounded = m_MovedOnce ? mover!.IsGrounded : m_PreviouslyGrounded;
        if (!m_PreviouslyGrounded && grounded)
        {
            RunSequence(m_JumpBob.Cycle(Time));
            PlayLandingSound();
            // A jump's landing is loud; settling onto the floor as the level starts is not.
            if (m_Jumping)
                Common.SoundCaptions.Of(World)?.ShowOwn("You land heavily");
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        // Walking off an edge: the fall starts from rest, not from the pull towards the ground.
        if (!grounded && !m_Jumping && m_PreviouslyGrounded)
            m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = grounded;

        if (input.ButtonPressed(InputNames.Crouch))
            ToggleCrouch();
    }

    protected override void OnPhysicsStep()
    {
        GetInput(out float speed);
        var body = Transform;
        Vector3 desired = body.Forward * m_Input.Y + body.Right * m_Input.X;

        var physics = World.Require<PhysicsSystem>();
        var mover = this.mover!;
        // From the capsule's middle: a cast from the feet starts inside the floor and never finds it.
        Vector3 middle = body.Position + body.TransformDirection(mover.Center);
        if (physics.SphereCast(middle, mover.Radius, -Axis.Up, out var ground, mover.Height / 2f, Layers.All, TriggerRule.Ignore))
            desired -= ground.Normal * Vector3.Dot(desired, ground.Normal);
        // Only the direction is taken from the stick: any deflection moves at the full speed.
        desired = desired.LengthSquared() > 0f ? Vector3.Normalize(desired) : Vector3.Zero;

        m_MoveDir.X = desired.X * speed;
        m_MoveDir.Z = desired.Z * speed;
        float step = Time.Delta;
        if (mover.IsGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
                _Staminaplayer!.StaminaJump();
        }
        else
            m_MoveDir += physics.Gravity * m_GravityMultiplier * step;
        m_CollisionFlags = mover.Move(m_MoveDir * step);
        m_MovedOnce = true;

        UpdateCameraPosition(speed);
        m_MouseLook.UpdatePointerLock(Input);
    }

    /// <summary>Jumps; only <see cref="StaminaPlayer.StaminaJump"/> calls it, once the jump is paid for.</summary>
    public void PlayerJump()
    {
        m_MoveDir.Y = m_JumpSpeed;
        PlayJumpSound();
        m_Jump = false;
        m_Jumping = true;
        isJumping = true;
        // The flag lasts its half second after every jump, so an earlier jump's call must not end it sooner.
        CancelCalls(nameof(Landing));
        CallLater(nameof(Landing), LandingDelay);
    }

    /// <summary>Ends the jump's animation flag; run as the delayed call of <see cref="PlayerJump"/>.</summary>
    public void Landing() => isJumping = false;

    public void SetRunSpeed(float value) => m_RunSpeed = value;

    /// <summary>Sets both look sensitivities and stores the value for the options screen.</summary>
    public void SetSensitive(float value)
    {
        m_MouseLook.horizontalSensitivity = value;
        m_MouseLook.verticalSensitivity = value;
        World.Settings.SetFloat(StoredKeys.LookSensitivity, value);
    }

    public void PlayJumpSound()
    {
        m_AudioSource!.clip = m_JumpSound;
        m_AudioSource.Play();
    }

    public void PlayLandingSound()
    {
        m_AudioSource!.clip = m_LandSound;
        m_AudioSource.Play();
    }

    void RotateView() => m_MouseLook.Look(Transform, m_Camera!.Transform, Input, Time.Delta);

    void GetInput(out float speed)
    {
        var input = Input;
        float h = input.Axis(InputNames.Horizontal);
        float v = input.Axis(InputNames.Vertical);
        characterMove!.Animate(v, h);

        bool wasWalking = isWalking;
        bool wasRunning = isRunning;
        // A crouch locks the sprint out whatever asks for it: the key, the gamepad or the on-screen button.
        bool sprintHeld = input.KeyHeld(Key.LeftShift) && !isCrouching;
        isWalking = !sprintHeld;
        isRunning = sprintHeld;

        var stamina = _Staminaplayer!;
        if (isWalking)
        {
            stamina.weAreSprinting = false;
            isRunning = false;
            speed = m_WalkSpeed;
        }
        else if (mover!.Velocity != Vector3.Zero)
        {
            if (stamina.Stamina > 0)
            {
                stamina.weAreSprinting = true;
                stamina.Sprinting();
                speed = m_RunSpeed;
            }
            else
            {
                // Out of stamina: walk, but stay "sprinting" so that nothing regenerates while the key is held.
                isWalking = true;
                isRunning = false;
                speed = m_WalkSpeed;
            }
        }
        else
            speed = m_RunSpeed;

        m_Input = new Vector2(h, v);
        if (m_Input.LengthSquared() > 1f)
            m_Input = Vector2.Normalize(m_Input);

        if (isWalking != wasWalking && m_UseFovKick && mover!.Velocity.LengthSquared() > 0f)
        {
            // This also stops a landing dip midway; its offset stays until the next landing.
            StopAllSequences();
            RunSequence(isWalking ? m_FovKick.KickDown(Time) : m_FovKick.KickUp(Time));
        }

        // From the second sprinting step on, so that a tap of the key does not flash the running pose.
        if (isRunning)
            characterMove.Running(wasRunning);
        characterMove.Crouch(isCrouching);
    }

    void UpdateCameraPosition(float speed)
    {
        float dropGoal = isCrouching ? m_CrouchEyeDrop : 0f;
        if (eyeDrop != dropGoal)
        {
            float change = EyeDropRate * Time.Delta;
            eyeDrop = MathF.Abs(dropGoal - eyeDrop) <= change ? dropGoal : eyeDrop + MathF.Sign(dropGoal - eyeDrop) * change;
            if (!m_UseHeadBob)
                MoveCamera(m_OriginalCameraPosition with { Y = m_OriginalCameraPosition.Y - eyeDrop });
        }
        if (!m_UseHeadBob)
            return;
        var mover = this.mover!;
        float velocity = mover.Velocity.Length();
        Vector3 position;
        if (velocity > 0f && mover.IsGrounded)
        {
            position = m_HeadBob.Bob(velocity + speed * (isWalking ? 1f : m_RunstepLenghten), Time.Delta);
            position.Y -= m_JumpBob.Offset + eyeDrop;
        }
        else
        {
            position = m_BobPosition;
            position.Y = m_OriginalCameraPosition.Y - m_JumpBob.Offset - eyeDrop;
        }
        MoveCamera(position);
    }

    // By the change only, so that a camera shake running at the same time adds to the bob and both take
    // back exactly their own share.
    void MoveCamera(Vector3 position)
    {
        m_Camera!.Transform.LocalPosition += position - m_BobPosition;
        m_BobPosition = position;
    }

    void ToggleCrouch()
    {
        if (isCrouching)
        {
            m_WalkSpeed = standingWalkSpeed;
            // Stamina may have set the run speed meanwhile (exhausted or recovered); that one stands.
            if (m_RunSpeed == CrouchSpeed)
                m_RunSpeed = standingRunSpeed;
            _Staminaplayer!.button!.Enabled = true;
            isCrouching = false;
        }
        else
        {
            isWalking = false;
            isRunning = false;
            standingWalkSpeed = m_WalkSpeed;
            standingRunSpeed = m_RunSpeed;
            m_WalkSpeed = CrouchSpeed;
            m_RunSpeed = CrouchSpeed;
            _Staminaplayer!.button!.Enabled = false;
            isCrouching = true;
        }
    }

    // Standing on a body does not push it; walking into one gives it a tenth of the mover's velocity as an impulse.
    void Push(in MoverHit hit)
    {
        if (!IsActiveAndEnabled || m_CollisionFlags == CollisionFlags.Below)
            return;
        if (hit.RigidBody is not { IsKinematic: false } body)
            return;
        body.AddImpulse(mover!.Velocity * PushShare, hit.Point);
    }
}
