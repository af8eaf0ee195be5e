using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Player;

/// <summary>
/// A keyboard-and-mouse first-person controller without jump, stamina or sounds: walks, sprints with
/// Left Shift and crouches with C at speeds that ease towards their targets, lowers the capsule and the
/// camera rig smoothly while crouched, stays crouched under a low ceiling and keeps a walk down a slope
/// on the ground. Input is read every frame and applied after all per-frame work.
/// </summary>
public sealed class Movement : Component
{
    public enum MoveMode
    {
        Walk = 0,
        Run = 1,
        Crouch = 2,
    }

    public float gravity;
    public float walkSpeed;
    public float runSpeed;
    public float crouchSpeed;
    public MoveMode moveMode;
    public float crouchHeight;
    public float normalHeight;
    public float weightCrouch;
    public int crouchLayer;
    public float minVerticalLook;
    public float maxVerticalLook;
    public float sensitivty;
    [Required]
    public SceneObject? CameraHolder;
    /// <summary>Optional: gets the float "walk", the speed over the ground.</summary>
    public StateAnimator? animator;

    const float RunEase = 7f;
    const float WalkEase = 7f;
    const float RunForwardShare = 0.6f;
    const float RigAboveCapsule = 0.3f;

    public CharacterMover? charcc { get; private set; }
    public Vector2 Move;
    public Vector2 Look;
    public bool isRunning { get; private set; }
    public bool isCrouching { get; private set; }
    public float currentWeightCrouch { get; private set; }
    public float speed { get; private set; }
    public float requirementMoveZRun { get; private set; }
    /// <summary>The points of the last crouch-ceiling test: front, right, left, back.</summary>
    public Vector3[] newVectorCheckCrouch { get; } = new Vector3[4];

    // Keeps the pointer captured while the game is played: Escape frees it, a click takes it back.
    readonly LookControl pointer = new();

    InputSystem Input => World.Require<InputSystem>();

    protected override void OnFirstFrame()
    {
        charcc = SceneObject.Find<CharacterMover>();
        Input.Raw.PointerLocked = true;
    }

    protected override void OnFrame() => Inputed();

    protected override void OnLateFrame() => Output();

    void Inputed()
    {
        var input = Input;
        float vertical = input.DeviceAxis(InputNames.Vertical);
        float horizontal = input.DeviceAxis(InputNames.Horizontal);
        requirementMoveZRun = vertical * walkSpeed;
        Move.X = horizontal * speed;
        Move.Y = vertical * speed;
        // A paused game does not turn the view (a stick would, the pointer being free).
        if (Time.Delta > 0f)
        {
            Look.X += input.DeviceAxis(InputNames.MouseX) * sensitivty;
            Look.Y -= input.DeviceAxis(InputNames.MouseY) * sensitivty;
        }
        isRunning = input.KeyHeld(Key.LeftShift) && requirementMoveZRun > walkSpeed * RunForwardShare && charcc!.IsGrounded && !CheckCrouch();
        isCrouching = input.KeyHeld(Key.C) && !isRunning;
        pointer.UpdatePointerLock(input);
    }

    void Output()
    {
        Looking();
        Moving();
        Transition();
        Animating();
    }

    void Looking()
    {
        Look.Y = Math.Clamp(Look.Y, minVerticalLook, maxVerticalLook);
        var body = Transform;
        body.LocalEulerAngles = new Vector3(body.LocalEulerAngles.X, Look.X, body.EulerAnglesWorld.Z);
        var rig = CameraHolder!.Transform;
        var angles = rig.LocalEulerAngles;
        rig.LocalEulerAngles = new Vector3(Look.Y, angles.Y, angles.Z);
    }

    void Moving()
    {
        var v = new Vector3(Move.X, 0f, Move.Y);
        if (v.Length() > speed)
            v = speed > 0f ? Vector3.Normalize(v) * speed : Vector3.Zero;
        v.Y = -gravity;
        // The slope is judged in world axes: the ground's normal is a world direction, so turned local
        // axes would glue the walk down some ramps and not others, by where the body faces.
        var world = Transform.TransformDirection(v);
        world.Y = AdjustVelocityToSlope(world).Y;
        charcc!.Move(world * Time.Delta);
    }

    void Transition()
    {
        float dt = Time.Delta;
        if (isRunning)
        {
            moveMode = MoveMode.Run;
            if (speed != runSpeed)
                speed = CrouchAndSlope.Blend(speed, runSpeed, RunEase * dt);
        }
        else if (isCrouching || CheckCrouch())
        {
            moveMode = MoveMode.Crouch;
            if (speed != crouchSpeed)
                speed = CrouchAndSlope.Blend(speed, crouchSpeed, weightCrouch * dt);
        }
        else
        {
            moveMode = MoveMode.Walk;
            if (speed != walkSpeed)
                speed = CrouchAndSlope.Blend(speed, walkSpeed, WalkEase * dt);
        }

        float target = isCrouching || CheckCrouch() ? 1f : 0f;
        currentWeightCrouch = CrouchAndSlope.Towards(currentWeightCrouch, target, weightCrouch * dt);
        var mover = charcc!;
        CrouchAndSlope.Resize(mover, CrouchAndSlope.Towards(normalHeight, crouchHeight, currentWeightCrouch));
        var rig = CameraHolder!.Transform;
        rig.LocalPosition = new Vector3(rig.LocalPosition.X, mover.Height + RigAboveCapsule, rig.LocalPosition.Z);
    }

    void Animating()
    {
        if (animator is null)
            return;
        var velocity = charcc!.Velocity;
        animator.SetFloat("walk", new Vector2(velocity.X, velocity.Z).Length());
    }

    /// <summary>True when a ceiling on the crouch layers is within a unit above the capsule.</summary>
    public bool CheckCrouch() => CrouchAndSlope.CheckCrouch(charcc!, Transform, crouchLayer, newVectorCheckCrouch);

    /// <summary>The slope adjustment under this body (world axes).</summary>
    public Vector3 AdjustVelocityToSlope(Vector3 velocity) =>
        CrouchAndSlope.AdjustVelocityToSlope(World.Require<PhysicsSystem>(), Transform.Position, velocity, World.System<DebugDrawing>());

    public bool RayGenerator(Vector3 point) => CrouchAndSlope.RayGenerator(World.Require<PhysicsSystem>(), point, crouchLayer);
}
