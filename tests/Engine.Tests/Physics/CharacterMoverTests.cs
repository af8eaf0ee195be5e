/*
 * Drives a character mover through small box-built scenes and checks where it ends up, which
 * collision flags it reports and whether it counts as grounded. Most tests build the floor and
 * obstacles first, place the player with Player, let Steps run the world one fixed physics step
 * per frame, then compare the feet position with a value worked out from the geometry. A Walker on
 * the same object supplies the walking, and its LastFlags and LandedAtStep are read afterwards.
 * Expected stops leave the mover's skin width between capsule and surface. Each test gets its own
 * world, because xUnit constructs the class anew per test and disposes it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Timing;

namespace Engine.Tests.Physics;

public sealed class CharacterMoverTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    (CharacterMover Mover, Walker Walker) Player(Vector3 feet, Vector3 walk = default)
    {
        var mover = scene.Mover(feet);
        var walker = mover.SceneObject.AddComponent<Walker>();
        walker.Walk = walk;
        return (mover, walker);
    }

    /// <summary>
    /// Converts a time into a number of fixed steps. Callers cast the result to int, which cuts off
    /// a fraction, so a run can be a step short and the position checks allow for that.
    /// </summary>
    static float Seconds(float s) => s / GameClock.FixedStep;

    [Fact]
    public void SettlesOnAFloorGroundedWithTheSkinGapBelow()
    {
        scene.Floor();
        var (mover, walker) = Player(new Vector3(0, 0.5f, 0));

        scene.Steps(60);

        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, walker.LastFlags);
        // The floor's top is at y = 0 and the object's position is at the feet, so the resting
        // height is the skin gap itself.
        Assert.Equal(mover.SkinWidth, mover.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, mover.Velocity with { Y = 0 });
    }

    [Fact]
    public void WritingTheSameSizeAgainKeepsTheCapsuleAsItIs()
    {
        scene.Floor();
        var (mover, _) = Player(new Vector3(0, 0.5f, 0));
        scene.Steps(2);
        // Read back after the steps, so the loop writes exactly the values the mover already
        // holds.
        float height = mover.Height, radius = mover.Radius;
        var center = mover.Center;
        // A controller holding its crouch height writes it every frame: no rebuild, so nothing allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mover.Height = height;
            mover.Radius = radius;
            mover.Center = center;
        }
        // The counter covers only the current thread, so tests running in parallel on other
        // threads can't disturb the zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A real change must still get through: skipping equal writes must not turn into skipping
        // all writes.
        mover.Height = height * 0.5f;
        Assert.Equal(height * 0.5f, mover.Height);
    }

    [Fact]
    public void SlidesAlongAWallItWalksInto()
    {
        scene.Floor();
        scene.Box("Wall", new Vector3(0, 2, 3.5f), new Vector3(40, 4, 1));
        var (mover, walker) = Player(Vector3.Zero, new Vector3(1, 0, 2));

        scene.Steps((int)Seconds(2));

        var feet = mover.Transform.Position;
        // The wall is 1 m thick around z = 3.5, so its near face is at z = 3; the capsule's 0.5 m
        // radius and the skin come off that.
        Assert.Equal(3 - 0.5f - mover.SkinWidth, feet.Z, 2);
        // Only the z part of the walk is blocked: 1 m/s along x for 2 s still gives 2 m.
        Assert.Equal(2f, feet.X, 1);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, walker.LastFlags);
        Assert.Equal(1f, mover.Velocity.X, 2);
    }

    [Fact]
    public void StopsUnderACeiling()
    {
        scene.Floor();
        scene.Box("Ceiling", new Vector3(0, 3, 0), new Vector3(4, 1, 4));
        var (mover, _) = Player(Vector3.Zero);
        scene.Steps(5);

        // The ceiling's underside is at 2.5 and the mover is 2 m tall, so a 1 m rise is cut to
        // about half. Calling Move directly gives the flags of this one move, without gravity or
        // walking mixed in.
        var flags = mover.Move(new Vector3(0, 1, 0));

        Assert.Equal(CollisionFlags.Above, flags);
        Assert.Equal(2.5f - mover.SkinWidth, mover.Bounds.Max.Y, 3);
        Assert.False(mover.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpWalkableSlopesOnly(float degrees, bool climbs)
    {
        scene.Floor();
        // A ramp rising towards +z whose top face meets the floor just before z = 5.5.
        var ramp = scene.Box("Ramp", new Vector3(0, 0, 6), new Vector3(4, 1, 12));
        // A negative turn about x lifts the +z end. The top face then meets the floor at z = 6 -
        // 0.5 / sin(angle): 5.0 for 30° and about 5.42 for 60°.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180);
        var (mover, walker) = Player(new Vector3(0, 0, 2), new Vector3(0, 0, 2));

        // Unhindered, 3 s at 2 m/s would take the mover from z = 2 to z = 8, well up the ramp.
        scene.Steps((int)Seconds(3));

        var feet = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(feet.Y > 1f, $"climbed only to {feet.Y}");
            Assert.True(mover.IsGrounded);
            Assert.Equal(CollisionFlags.Below, walker.LastFlags & CollisionFlags.Below);
        }
        else
        {
            Assert.True(feet.Y < 0.1f, $"climbed a {degrees}° slope to {feet.Y}");
            Assert.True(feet.Z < 5.5f);
            Assert.True((walker.LastFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void StepsUpOnlyWhatTheStepOffsetAllows(float height, bool climbs)
    {
        scene.Floor();
        scene.Box("Step", new Vector3(0, height / 2, 4), new Vector3(4, height, 2));
        // The step's front face is at z = 3 and its back at z = 5. Walking 1.5 m/s for 2.5 s
        // covers 3.75 m, so a climbing mover is still on top when checked.
        var (mover, _) = Player(Vector3.Zero, new Vector3(0, 0, 1.5f));

        scene.Steps((int)Seconds(2.5f));

        var feet = mover.Transform.Position;
        if (climbs)
        {
            Assert.Equal(height + mover.SkinWidth, feet.Y, 2);
            Assert.True(feet.Z > 3.2f);
        }
        else
        {
            Assert.Equal(mover.SkinWidth, feet.Y, 2);
            Assert.Equal(3 - 0.5f - mover.SkinWidth, feet.Z, 2);
        }
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void WalksOffAnEdgeAndFalls()
    {
        // The floor ends at z = 2.
        scene.Box("Floor", new Vector3(0, -0.5f, -18), new Vector3(40, 1, 40));
        var (mover, walker) = Player(Vector3.Zero, new Vector3(0, 0, 2));
        // After 1 s at 2 m/s the feet are about at the edge, where the round capsule still finds
        // support; the next second carries it clear.
        scene.Steps((int)Seconds(1));
        Assert.True(mover.IsGrounded);

        scene.Steps((int)Seconds(1));

        Assert.False(mover.IsGrounded);
        Assert.Equal(CollisionFlags.None, walker.LastFlags);
        Assert.True(mover.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void AThreeMetreFallLandsAtTheFreeFallTime()
    {
        scene.Floor();
        // The extra 0.02 makes room for the skin gap the mover lands with, so the fall itself is
        // about 3 m.
        var (mover, walker) = Player(new Vector3(0, 3 + 0.02f, 0));

        scene.Steps((int)Seconds(1.5f));

        // From h = g t² / 2: the square root of 6 / 9.81 is about 0.78 s, and the landing may be
        // one step off either way.
        float expected = MathF.Sqrt(2 * 3 / 9.81f);
        Assert.NotNull(walker.LandedAtStep);
        Assert.InRange(walker.LandedAtStep.Value * GameClock.FixedStep, expected - GameClock.FixedStep, expected + GameClock.FixedStep);
        Assert.Equal(mover.SkinWidth, mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void PushesALooseBoxThroughItsTouchCallback()
    {
        scene.Floor();
        // Light, like the cans and bottles a player knocks over: a 1 kg box gets 0.15 m/s a step, which friction eats.
        var box = scene.LooseBox("Crate", new Vector3(0, 0.5f, 3));
        box.Mass = 0.2f;
        var (mover, walker) = Player(Vector3.Zero, new Vector3(0, 0, 1.5f));
        var touched = new List<MoverHit>();
        // The controller's push: the mover's velocity × 0.1 as an impulse at the contact, unless only the ground was touched.
        mover.Touched += (in MoverHit hit) =>
        {
            // Recorded before the push condition, so ground touches are kept too; the last
            // assertion looks for the floor among them.
            touched.Add(hit);
            // The pattern also fails on null, so colliders without a rigid body are never pushed.
            if (hit.RigidBody is { IsKinematic: false } body && walker.LastFlags != CollisionFlags.Below)
                body.AddImpulse(mover.Velocity * 0.1f, hit.Point);
        };

        scene.Steps((int)Seconds(4));

        Assert.True(box.Transform.Position.Z > 4f, $"box only reached z = {box.Transform.Position.Z}");
        var push = touched.First(h => h.Collider.SceneObject.Name == "Crate");
        Assert.Same(box, push.RigidBody);
        Assert.Equal(Vector3.UnitZ, push.MoveDirection);
        Assert.Equal(-1f, push.Normal.Z, 1);
        Assert.Contains(touched, h => h.Object.Name == "Floor");
    }

    [Fact]
    public void SwitchedOffItPassesThroughEverythingAndQueriesMissIt()
    {
        scene.Floor();
        scene.Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f));
        var mover = scene.Mover(Vector3.Zero);
        scene.Steps();

        mover.Enabled = false;
        var flags = mover.Move(new Vector3(0, 0, 4));

        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(4f, mover.Transform.Position.Z, 4);
        // The mover now stands at z = 4 with its near side at 4.5, 1.5 m from the ray's start and
        // within the 1.9 m reach. The wall's face at 2.25 is too far away to be hit instead.
        Assert.False(scene.Physics.RayCast(new Vector3(0, 1, 6), -Vector3.UnitZ, out var hit, 1.9f), hit.Collider?.SceneObject.Name);

        mover.Enabled = true;
        // No step runs after switching on, so the query has to see the mover at once.
        Assert.True(scene.Physics.RayCast(new Vector3(0, 1, 6), -Vector3.UnitZ, out hit, 1.9f));
        Assert.Same(mover, hit.Collider);
    }
}
