using System.Numerics;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Tests.Physics;

/// <summary>
/// Drives a mover the way the first-person controller does: a horizontal walking velocity, a downward
/// push while grounded, gravity while airborne, one move per physics step.
/// </summary>
internal sealed class Walker : Component
{
    public Vector3 Walk;
    public float StickToGround = 10f;
    public Vector3 MoveDir;
    public CollisionFlags LastFlags;
    public int Steps;
    public int? LandedAtStep;
    CharacterMover mover = null!;

    protected internal override void OnFirstFrame() => mover = SceneObject.Find<CharacterMover>()!;

    protected internal override void OnPhysicsStep()
    {
        float dt = Time.Delta;
        MoveDir.X = Walk.X;
        MoveDir.Z = Walk.Z;
        if (mover.IsGrounded)
            MoveDir.Y = -StickToGround;
        else
            MoveDir.Y -= 9.81f * dt;
        LastFlags = mover.Move(MoveDir * dt);
        Steps++;
        if (mover.IsGrounded && LandedAtStep is null)
            LandedAtStep = Steps;
    }
}
