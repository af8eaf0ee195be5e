/*
 * Runs a physics scene and checks how colliders and bodies keep up with their scene objects:
 * switched off and on, changed while off, destroyed, moved, made kinematic, joined from children
 * or built from a heightmap. Each test places objects, advances time with Steps, then reads
 * transforms, ray hits, body counts or allocated bytes. Checks with no step before them demand
 * that a change holds at once. A step is 0.02 s, as the paddle shows: 0.04 m per step gives 2 m/s.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case and disposes it afterwards, so no bodies
    /// carry over.
    /// </summary>
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void SwitchingAColliderOffTakesItOutAtOnceAndWhatRestsOnItFalls()
    {
        scene.Floor();
        var shelf = scene.Box("Shelf", new Vector3(0, 1.5f, 0), new Vector3(2, 0.2f, 2));
        var box = scene.LooseBox("Crate", new Vector3(0, 2.2f, 0));
        // The 1 m crate settles with its centre at 1.6 + 0.5 = 2.1. It has to be asleep, since a
        // sleeping body stays put when its support goes unless something wakes it.
        scene.Steps(400);
        Assert.True(box.IsSleeping);
        Assert.Equal(2.1f, box.Transform.Position.Y, 1);

        shelf.Enabled = false;

        // The ray runs at y = 1.55, inside the shelf (1.4 to 1.6) and under the crate, so only the
        // shelf could stop it.
        Assert.False(scene.Physics.RayCast(new Vector3(0, 1.55f, 3), -Vector3.UnitZ, out _));
        Assert.Empty(Overlaps(new Vector3(0, 1.5f, 0), 0.05f));
        scene.Steps(100);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);

        shelf.Enabled = true;
        Assert.True(scene.Physics.RayCast(new Vector3(0, 1.55f, 3), -Vector3.UnitZ, out var hit));
        Assert.Same(shelf, hit.Collider);
    }

    public enum SwitchBy { Component, Object }

    // A door's collider goes off while it swings and on when it has closed, all through a level: each
    // return must cost nothing, and what rests on it must still fall each time it goes.
    [Theory]
    [InlineData(SwitchBy.Component)]
    [InlineData(SwitchBy.Object)]
    public void AColliderSwitchedOffAndOnAgainAllocatesNothingAndStillLetsGoOfWhatRestsOnIt(SwitchBy by)
    {
        scene.Floor();
        var shelf = scene.Box("Shelf", new Vector3(0, 1.5f, 0), new Vector3(2, 0.2f, 2));
        void Switch(bool on)
        {
            if (by == SwitchBy.Component)
                shelf.Enabled = on;
            else
                shelf.SceneObject.SetActive(on);
        }
        void Cycles(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // A step after each switch makes the world work through both states, so that off
                // and on cannot simply cancel out.
                Switch(false);
                scene.Steps();
                Switch(true);
                scene.Steps();
            }
        }
        // Warm-up cycles keep one-time costs, such as JIT compilation and growing buffers, out of
        // the count.
        Cycles(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycles(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Made only after the count, so its own allocations do not spoil it.
        var box = scene.LooseBox("Crate", new Vector3(0, 2.2f, 0));
        for (int round = 0; round < 2; round++)
        {
            // In the second round this lifts the crate from the floor, where the first round left
            // it, to show that the shelf carries and lets go again after its return.
            box.Transform.Position = new Vector3(0, 2.2f, 0);
            scene.Steps(400);
            Assert.True(box.IsSleeping);
            Assert.Equal(2.1f, box.Transform.Position.Y, 1);

            Switch(false);
            scene.Steps(100);
            Assert.Equal(0.5f, box.Transform.Position.Y, 1);

            Switch(true);
            Assert.True(scene.Physics.RayCast(new Vector3(0, 1.55f, 3), -Vector3.UnitZ, out var hit));
            Assert.Same(shelf, hit.Collider);
        }
    }

    [Fact]
    public void ARoomOfCollidersFallingAsleepTogetherOrSwitchedOffTogetherAllocatesNothing()
    {
        // Everything a level makes at its load falls asleep in the same step, a second later.
        var posts = new List<BoxCollider>();
        // A grid of 20 columns, 3 m apart: post 21 stands at (3, 1, 3). The 2 m gaps keep posts
        // from touching, so each can be an island of its own and the count below can reach 300.
        for (int i = 0; i < 300; i++)
            posts.Add(scene.Box($"Post {i}", new Vector3(i % 20 * 3, 1, i / 20 * 3), new Vector3(1, 2, 1)));
        scene.Steps();
        Assert.True(scene.Physics.JitterWorld.Islands.ActiveCount >= 300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(120);
        // Proves that the falling asleep took place inside the measured stretch; without it the
        // zero below would say nothing about sleep.
        Assert.True(scene.Physics.JitterWorld.Islands.ActiveCount < 10);
        // Half of them out of the tree at once, then back.
        for (int i = 0; i < 150; i++)
            posts[i].Enabled = false;
        scene.Steps();
        for (int i = 0; i < 150; i++)
            posts[i].Enabled = true;
        scene.Steps();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public enum ChangeWhileOff { Size, Place, Scale }

    /// <summary>
    /// The ray starts at z = 0, so its distance is the near face's z: 3 - 1.5 = 1.5 for a depth of
    /// 3, by size or by scale, and 3.5 - 0.5 = 3 once moved. The unchanged wall would give 2.5.
    /// </summary>
    [Theory]
    [InlineData(ChangeWhileOff.Size, 1.5f)]
    [InlineData(ChangeWhileOff.Place, 3f)]
    [InlineData(ChangeWhileOff.Scale, 1.5f)]
    public void AColliderChangedWhileOffComesBackAsItIsNow(ChangeWhileOff change, float nearFace)
    {
        var wall = scene.Box("Wall", new Vector3(0, 1, 3), new Vector3(2, 2, 1));
        scene.Steps();
        wall.Enabled = false;
        scene.Steps();
        switch (change)
        {
            case ChangeWhileOff.Size: wall.Size = new Vector3(2, 2, 3); break;
            case ChangeWhileOff.Place: wall.Transform.Position = new Vector3(0, 1, 3.5f); break;
            case ChangeWhileOff.Scale: wall.Transform.LocalScale = new Vector3(1, 1, 3); break;
        }
        wall.Enabled = true;

        Assert.True(scene.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(nearFace, hit.Distance, 3);
        // Asked again after a step, which must not bring the old shape back.
        scene.Steps();
        Assert.True(scene.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit));
        Assert.Equal(nearFace, hit.Distance, 3);
    }

    [Fact]
    public void DestroyingASwitchedOffColliderTakesItsBodyFromTheWorld()
    {
        var wall = scene.Box("Wall", new Vector3(0, 1, 3), new Vector3(2, 2, 0.5f));
        scene.Steps();
        // Counted while the wall is on and compared as a difference, so other bodies in the world
        // do not matter.
        int bodies = scene.Physics.JitterWorld.RigidBodies.Count;
        wall.Enabled = false;
        scene.Steps();
        wall.SceneObject.Destroy();
        scene.Steps();

        Assert.Equal(bodies - 1, scene.Physics.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void ADeactivatedObjectLeavesTheWorldAndComesBack()
    {
        var wall = scene.Box("Wall", new Vector3(0, 1, 3), new Vector3(2, 2, 0.5f));

        wall.SceneObject.SetActive(false);
        Assert.False(scene.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));

        wall.SceneObject.SetActive(true);
        Assert.True(scene.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void AStaticColliderFollowsItsMovedObject()
    {
        var wall = scene.Box("Wall", new Vector3(0, 1, 3), new Vector3(2, 2, 0.5f));
        scene.Steps();

        wall.Transform.Position = new Vector3(10, 1, 3);
        scene.Steps();

        Assert.False(scene.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));
        Assert.True(scene.Physics.RayCast(new Vector3(10, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(2.75f, hit.Distance, 3);
    }

    [Fact]
    public void AKinematicBodyFollowsItsObjectPushesAndFallsOnceMadeDynamic()
    {
        scene.Floor();
        var box = scene.LooseBox("Crate", new Vector3(2, 0.5f, 0));
        // Hangs 0.1 m above where it would rest, so staying at 0.6 shows that gravity leaves it
        // alone, and the drop to 0.5 at the end that gravity acts again.
        var paddle = scene.LooseBox("Paddle", new Vector3(0, 0.6f, 0));
        paddle.IsKinematic = true;
        scene.Steps(50);
        Assert.Equal(0.6f, paddle.Transform.Position.Y, 3);

        for (int i = 0; i < 50; i++)
        {
            paddle.Transform.Position += new Vector3(0.04f, 0, 0);
            scene.Steps();
        }

        Assert.Equal(2f, paddle.Transform.Position.X, 3);
        Assert.Equal(2f, paddle.Velocity.X, 3);
        // The paddle's front ends at x = 2.5, so the 1 m crate pushed ahead of it has its centre
        // near 3.
        Assert.True(box.Transform.Position.X > 2.9f, $"box at x = {box.Transform.Position.X}");
        Assert.True(scene.Physics.RayCast(new Vector3(2, 3, 0), -Axis.Up, out var hit));
        Assert.Same(paddle.SceneObject, hit.BodyObject);

        paddle.IsKinematic = false;
        scene.Steps(100);
        Assert.Equal(0.5f, paddle.Transform.Position.Y, 1);
    }

    [Fact]
    public void ChildCollidersMakeOneBodyThatTurnsAboutItsCentreOfMass()
    {
        scene.Floor();
        // A dumbbell: two boxes on children of the body's object, placed off the object's origin.
        var bar = new SceneObject(scene.World, "Dumbbell");
        bar.Transform.Position = new Vector3(0, 3, 0);
        scene.Box("Left", new Vector3(-1, 3, 0), new Vector3(0.5f), parent: bar);
        scene.Box("Right", new Vector3(1, 3, 0), new Vector3(0.5f), parent: bar);
        // Added when both boxes are already children; their equal size puts the centre of mass
        // midway between them, at the bar's origin.
        var body = bar.AddComponent<RigidBody>();
        body.Mass = 2;

        Assert.Equal(new Vector3(0, 3, 0), body.WorldCenterOfMass, new Vector3Comparer(1e-4f));
        Assert.True(scene.Physics.RayCast(new Vector3(1, 5, 0), -Axis.Up, out var hit));
        Assert.Equal("Right", hit.Object.Name);
        Assert.Same(bar, hit.BodyObject);
        Assert.Same(body, hit.RigidBody);

        // An impulse through the centre of mass moves it without a turn; one off it turns it too.
        body.AddImpulse(new Vector3(0, 0, 2));
        scene.Steps();
        // An impulse of 2 on a mass of 2 changes the speed by 1 m/s.
        Assert.Equal(1f, body.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, body.AngularVelocity, new Vector3Comparer(1e-3f));
        body.AddImpulse(new Vector3(0, 0, 1), new Vector3(1, 3, 0));
        // A push along z at x = 1 turns the body about y; only the size of the spin is checked,
        // not its direction.
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.1f);

        scene.Steps(300);
        Assert.Equal(0.25f, bar.Transform.Position.Y, 1);
        Assert.Equal(0.25f, bar.Children[0].Transform.Position.Y, 1);
    }

    [Fact]
    public void AHeightmapIsSolidFromAboveAndOnlyFromAbove()
    {
        // A 10 m square field rising from 0 at x = 0 to 2 m at x = 10.
        var heights = new float[11, 11];
        // Columns run along x, and values from 0 to 1 are scaled by the size's y: column 3 gives
        // 0.3 * 2 = 0.6 m at x = 3.
        for (int r = 0; r < 11; r++)
            for (int c = 0; c < 11; c++)
                heights[r, c] = c / 10f;
        var ground = new SceneObject(scene.World, "Terrain");
        ground.AddComponent<MeshCollider>().SetHeightmap(heights, new Vector3(10, 2, 10));
        var box = scene.LooseBox("Crate", new Vector3(5, 3, 5), 0.5f);
        // Straight down onto a grid line, where two triangles share an edge.
        Assert.True(scene.Physics.RayCast(new Vector3(2.5f, 5, 5), -Axis.Up, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.True(scene.Physics.RayCast(new Vector3(3, 5, 4), -Axis.Up, out hit));
        Assert.Equal(0.6f, hit.Point.Y, 3);
        Assert.Equal(Vector3.Normalize(new Vector3(-0.2f, 1, 0)), hit.Normal, new Vector3Comparer(1e-3f));
        Assert.False(scene.Physics.RayCast(new Vector3(2.5f, -1, 5), Axis.Up, out _));

        scene.Steps(100);
        // The ground is 1 m high at x = 5 and half the crate is 0.25 m, so it rests near 1.25 if
        // it stays put; the range allows some sliding but no falling through.
        Assert.InRange(box.Transform.Position.Y, 1f, 1.5f);
    }

    List<Collider> Overlaps(Vector3 centre, float radius)
    {
        var list = new List<Collider>();
        scene.Physics.SphereOverlap(centre, radius, list);
        return list;
    }
}
