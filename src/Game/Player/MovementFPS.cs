using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Player;

/// <summary>
/// A near twin of <see cref="Movement"/> that does everything in the per-frame hook: moves, then looks
/// (turning the body in world angles and only on look input), then eases the speed and moves the capsule
/// height at a fixed rate. It drives no animation, and a ceiling does not stop its sprint.
/// </summary>
public sealed class MovementFPS : Component
{
    public float gravity;
    public float walkSpeed;
    public float runSpeed;
    public float crouchSpeed;
    public MoveModes moveMode;
    public float minVerticalLook;
    public float maxVerticalLook;
    public float sensitivty;
    public float crouchHeight;
    public float normalHeight;
    [Required]
    public SceneObject? CameraHolder;
    public int crouchLayer;

    const float Ease = 7f;
    const float HeightRate = 5f;
    const float RunForwardSpeed = 1f;
    const float RigAboveCapsule = 0.3f;

    public float deltaX { get; private set; }
    public float deltaZ { get; private set; }
    public float rotationX { get; private set; }
    public float rotationY { get; private set; }
    public float speed { get; private set; }
    public float newHeight { get; private set; }
    public CharacterMover? charController { get; private set; }
    public Vector3 movement { get; private set; }
    /// <summary>The points of the last crouch-ceiling test: front, right, left, back.</summary>
    public Vector3[] newVectorCheckCrouch { get; } = new Vector3[4];

    readonly LookControl pointer = new();

    InputSystem Input => World.Require<InputSystem>();

    protected override void OnFirstFrame()
    {
        Input.Raw.PointerLocked = true;
        charController = SceneObject.Find<CharacterMover>();
    }

    protected override void OnFrame()
    {
        Move();
        Look();
        SpeedControl();
        pointer.UpdatePointerLock(Input);
    }

    void Move()
    {
        var input = Input;
        deltaX = input.DeviceAxis(InputNames.Horizontal) * speed;
        deltaZ = input.DeviceAxis(InputNames.Vertical) * speed;
        var m = new Vector3(deltaX, 0f, deltaZ);
        if (m.Length() > speed)
            m = speed > 0f ? Vector3.Normalize(m) * speed : Vector3.Zero;
        m.Y = -gravity;
        // Judged in world axes, as Movement does, so the glue holds whichever way the body faces.
        var world = Transform.TransformDirection(m);
        world.Y = AdjustVelocityToSlope(world).Y;
        movement = world * Time.Delta;
        charController!.Move(movement);
    }

    void Look()
    {
        var input = Input;
        // A paused game does not turn the view.
        if (!(Time.Delta > 0f))
            return;
        float x = input.DeviceAxis(InputNames.MouseX) * sensitivty;
        float y = input.DeviceAxis(InputNames.MouseY) * sensitivty;
        rotationX += x;
        rotationY = Math.Clamp(rotationY - y, minVerticalLook, maxVerticalLook);
        if (x != 0f)
        {
            var angles = Transform.EulerAnglesWorld;
            Transform.EulerAnglesWorld = new Vector3(angles.X, rotationX, angles.Z);
        }
        if (y != 0f)
        {
            var rig = CameraHolder!.Transform;
            var angles = rig.LocalEulerAngles;
            rig.LocalEulerAngles = new Vector3(rotationY, angles.Y, angles.Z);
        }
    }

    void SpeedControl()
    {
        var input = Input;
        float dt = Time.Delta;
        var mover = charController!;
        bool run = input.KeyHeld(Key.LeftShift) && deltaZ > RunForwardSpeed && mover.IsGrounded;
        bool crouchKey = input.KeyHeld(Key.C) && !run;
        if (run)
        {
            moveMode = MoveModes.Run;
            if (speed != runSpeed)
                speed = CrouchAndSlope.Blend(speed, runSpeed, Ease * dt);
        }
        else if (crouchKey || CheckCrouch())
        {
            moveMode = MoveModes.Crouch;
            if (speed != crouchSpeed)
                speed = CrouchAndSlope.Blend(speed, crouchSpeed, Ease * dt);
        }
        else
        {
            moveMode = MoveModes.Walk;
            if (speed != walkSpeed)
                speed = CrouchAndSlope.Blend(speed, walkSpeed, Ease * dt);
        }

        newHeight = crouchKey || CheckCrouch() ? crouchHeight : normalHeight;
        CrouchAndSlope.Resize(mover, mover.Height != newHeight ? CrouchAndSlope.Towards(mover.Height, newHeight, HeightRate * dt) : mover.Height);
        var rig = CameraHolder!.Transform;
        rig.LocalPosition = new Vector3(rig.LocalPosition.X, mover.Height + RigAboveCapsule, rig.LocalPosition.Z);
    }

    /// <summary>True when a ceiling on the crouch layers is within a unit above the capsule.</summary>
    public bool CheckCrouch() => CrouchAndSlope.CheckCrouch(charController!, Transform, crouchLayer, newVectorCheckCrouch);

    /// <summary>The slope adjustment under this body (world axes).</summary>
    public Vector3 AdjustVelocityToSlope(Vector3 velocity) =>
        CrouchAndSlope.AdjustVelocityToSlope(World.Require<PhysicsSystem>(), Transform.Position, velocity, World.System<DebugDrawing>());

    public bool RayGenerator(Vector3 point) => CrouchAndSlope.RayGenerator(World.Require<PhysicsSystem>(), point, crouchLayer);
}
