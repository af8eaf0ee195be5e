/*
 * Checks when contact hooks fire, how often, in what order and what they carry. Each test puts a
 * ContactLog on the objects of interest, runs enough steps for bodies to land or a mover to walk,
 * then reads the recorded entries. The logs keep everything since they were added, so later counts
 * include earlier contacts. A log hears only what its own object is told, which is why both sides
 * of a pair get one where both are checked.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Tests.Physics;

public sealed class ContactEventTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ALandingStartsOneCollisionOnBothSidesEvenWhileTheBoxSleeps()
    {
        var floor = scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var box = scene.LooseBox("Crate", new Vector3(0, 2, 0));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();

        // Long enough for the box to land and fall asleep; neither resting nor going to sleep may
        // add a second start.
        scene.Steps(400);

        Assert.True(box.IsSleeping);
        var (hook, contact) = Assert.Single(boxLog.Seen);
        Assert.Equal(Hook.CollisionStarted, hook);
        Assert.Same(floor, contact.OtherCollider);
        Assert.Same(floor.SceneObject, contact.Other);
        Assert.Equal(0f, contact.Point.Y, 1);
        // The normal points from the other collider towards the one being told: up for the box,
        // down for the floor.
        Assert.Equal(Axis.Up, contact.Normal, new Vector3Comparer(0.05f));
        var (_, fromBox) = Assert.Single(floorLog.Seen);
        Assert.Same(box.SceneObject, fromBox.OtherBody);
        Assert.Equal(-Axis.Up, fromBox.Normal, new Vector3Comparer(0.05f));

        // Lifted and dropped again, the pair parts and touches anew.
        box.Transform.Position = new Vector3(0, 2, 0);
        scene.Steps(100);

        // Two in total: the first landing and this one.
        Assert.Equal(2, boxLog.Count(Hook.CollisionStarted));
        Assert.Equal(2, floorLog.Count(Hook.CollisionStarted));
    }

    [Fact]
    public void ContactsStartingOnOneStepAreToldInTheOrderTheCollidersWereSwitchedOn()
    {
        // Jitter stores new contacts in an order that changes with every process; replays need the
        // events in one order. Twelve boxes land on the same step, spread so no two touch.
        var floor = scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var names = Enumerable.Range(0, 12).Select(i => $"Box {i}").ToArray();
        // A 4 by 3 grid with 3 m spacing leaves 2 m between the 1 m boxes. Box 5, for example,
        // lands at x = -1.5, z = 0.
        for (int i = 0; i < names.Length; i++)
            scene.LooseBox(names[i], new Vector3((i % 4) * 3 - 4.5f, 1, (i / 4) * 3 - 3f));

        scene.Steps(120);

        // Compares the whole sequence, so a missing, repeated or swapped event fails. Creation
        // order is also the order of switching on here.
        Assert.Equal(names, floorLog.Seen.Select(s => s.Contact.Other.Name));
    }

    [Fact]
    public void ABodyThatComesToRestInATriggerEntersItOnce()
    {
        scene.Floor();
        // The zone fills y = 0 to 2 and the box starts with its underside at 3.5, so it falls in
        // from outside and comes to rest inside.
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var box = scene.LooseBox("Crate", new Vector3(0, 4, 0));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();

        scene.Steps(400);

        Assert.True(box.IsSleeping);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        var (hook, contact) = Assert.Single(zoneLog.Seen);
        Assert.Equal(Hook.TriggerEntered, hook);
        Assert.Same(box.SceneObject, contact.Other);
        Assert.Equal(1, boxLog.Count(Hook.TriggerEntered));
        // The box gets one hook of each kind: entering the zone and landing on the floor.
        Assert.Equal(1, boxLog.Count(Hook.CollisionStarted));
    }

    [Fact]
    public void AMoverEntersATriggerEachTimeItWalksIn()
    {
        scene.Floor();
        var zone = scene.Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var mover = scene.Mover(Vector3.Zero);
        var playerLog = mover.SceneObject.AddComponent<ContactLog>();
        var walker = mover.SceneObject.AddComponent<Walker>();

        walker.Walk = new Vector3(0, 0, 2);
        scene.Steps(100);
        // Walking back out must add no entry, so the three legs give two.
        walker.Walk = new Vector3(0, 0, -2);
        scene.Steps(100);
        walker.Walk = new Vector3(0, 0, 2);
        scene.Steps(100);

        Assert.Equal(2, zoneLog.Count(Hook.TriggerEntered));
        Assert.All(zoneLog.Seen, s => Assert.Same(mover, s.Contact.OtherCollider));
        Assert.Equal(2, playerLog.Count(Hook.TriggerEntered));
        // The mover walks on the floor all along, yet that contact raises no collision hook on it.
        Assert.Equal(0, playerLog.Count(Hook.CollisionStarted));
    }

    [Fact]
    public void AChildColliderOfABodyTellsTheBodysObjectToo()
    {
        scene.Floor();
        var body = new SceneObject(scene.World, "Cart");
        body.Transform.Position = new Vector3(0, 2, 0);
        // The cart has no collider of its own; this child gives the body its shape, so a landing
        // is the wheel's contact and must reach both objects.
        var wheel = scene.Box("Wheel", new Vector3(0, 2, 0), new Vector3(1), parent: body);
        body.AddComponent<RigidBody>();
        var bodyLog = body.AddComponent<ContactLog>();
        var wheelLog = wheel.SceneObject.AddComponent<ContactLog>();

        scene.Steps(100);

        Assert.Equal(1, bodyLog.Count(Hook.CollisionStarted));
        Assert.Equal(1, wheelLog.Count(Hook.CollisionStarted));
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
    }
}
