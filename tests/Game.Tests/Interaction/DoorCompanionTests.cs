/*
 * Checks what surrounds a door: the locked and unlocked use of a DoorController, the distance
 * trigger of DoorAutoClose and the player-only trigger of TriggerHide. Each test builds its scene
 * in the callback given to InteractionRig, keeps the objects it needs in captured locals, then
 * steps frames and reads a log or a CallCounter. The counters are attached while the scene is
 * built, so tests that step a known number of frames compare against a count taken just before
 * them.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

public class DoorCompanionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_door_refuses_every_call_with_its_log_line_and_an_unlocked_one_fires_its_trigger(bool locked)
    {
        DoorController door = null!;
        using var rig = new InteractionRig(r =>
        {
            var obj = new SceneObject(r.World, "Cellar Door");
            door = obj.AddComponent<DoorController>();
            door.lockedByPassword = locked;
            door.anim = InteractionRig.Animated(obj);
        });

        // Three calls in one capture show that a refusal logs once per call, not just the first
        // time.
        var lines = rig.Logged(() =>
        {
            for (int i = 0; i < 3; i++)
                door.OpenClose();
        });

        Assert.Equal(locked ? ["Locked by password", "Locked by password", "Locked by password"] : [], lines);
        Assert.Equal(!locked, door.anim!.GetBool("Door"));
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(7f, false)]
    public void The_auto_close_fires_on_every_frame_the_enemy_is_nearer_than_its_distance(float distance, bool fires)
    {
        CallCounter closed = null!;
        using var rig = new InteractionRig(r =>
        {
            var watcher = new SceneObject(r.World, "Kitchen Door").AddComponent<DoorAutoClose>();
            // Door and enemy share x and y, so the gap between them is exactly the z offset given
            // by the test data.
            watcher.Transform.Position = new Vector3(10, 0, 0);
            var enemy = new SceneObject(r.World, "Enemy");
            enemy.Transform.Position = new Vector3(10, 0, distance);
            watcher.enemy = enemy;
            closed = r.Counter(watcher.onInteract);
        });
        int before = closed.Count;

        rig.Step(30);

        // With one call per frame, 30 frames give 30 calls at 4.9; at exactly 5 the count stays 0,
        // so the comparison is strict.
        Assert.Equal(fires ? 30 : 0, closed.Count - before);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 2)]
    public void On_arrival_the_auto_close_fires_once_each_time_the_enemy_comes_near(bool onArrival, int expected)
    {
        CallCounter closed = null!;
        SceneObject enemy = null!;
        using var rig = new InteractionRig(r =>
        {
            var watcher = new SceneObject(r.World, "Kitchen Door").AddComponent<DoorAutoClose>();
            watcher.Transform.Position = new Vector3(10, 0, 0);
            watcher.onArrival = onArrival;
            enemy = new SceneObject(r.World, "Enemy");
            enemy.Transform.Position = new Vector3(10, 0, 9);
            watcher.enemy = enemy;
            closed = r.Counter(watcher.onInteract);
        });
        int before = closed.Count;
        // Four of the six positions are near (3, 3, 2, 2), giving 4 calls by frame; only the first
        // 3 and the first 2 follow a far frame, giving 2 calls by arrival.
        foreach (float z in new[] { 3f, 3f, 9f, 2f, 2f, 9f })
        {
            enemy.Transform.Position = new Vector3(10, 0, z);
            rig.Step();
        }

        Assert.Equal(expected, closed.Count - before);
    }

    [Fact]
    public void An_auto_close_without_an_enemy_logs_its_failure_and_fires_nothing()
    {
        CallCounter closed = null!;
        using var rig = new InteractionRig(r =>
            closed = r.Counter(new SceneObject(r.World, "Kitchen Door").AddComponent<DoorAutoClose>().onInteract));
        rig.Step(5);
        Assert.Equal(0, closed.Count);
        Assert.Contains(rig.Errors, e => e.Contains("DoorAutoClose"));
    }

    [Theory]
    [InlineData(Tags.Player, 1)]
    [InlineData(SceneObject.NoTag, 0)]
    [InlineData("Enemy", 0)]
    public void The_hiding_zone_fires_only_for_the_player(string tag, int expected)
    {
        CallCounter hidden = null!;
        CharacterMover walker = null!;
        using var rig = new InteractionRig(r =>
        {
            var zone = r.Box("Wardrobe", new Vector3(10, 1, 3), size: 2f);
            zone.Find<BoxCollider>()!.IsTrigger = true;
            hidden = r.Counter(zone.AddComponent<TriggerHide>().onInteract);

            // The walker starts at z 0, outside the zone centred on z 3, and its raised centre
            // puts it at the zone's height.
            var body = new SceneObject(r.World, "Walker") { Tag = tag };
            body.Transform.Position = new Vector3(10, 0, 0);
            walker = body.AddComponent<CharacterMover>();
            walker.Center = new Vector3(0, 1, 0);
        });

        rig.Run(0.2f);
        // One move of 3 takes the walker to the middle of the zone; the frames run afterwards let
        // the trigger be noticed.
        walker.Move(new Vector3(0, 0, 3));
        rig.Run(0.2f);

        Assert.Equal(expected, hidden.Count);
    }
}
