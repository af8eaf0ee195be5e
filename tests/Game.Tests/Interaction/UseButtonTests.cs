/*
 * Checks what one press of the use button does through the rig's own interactor: how often it
 * fires, what it reaches and when it is ignored. Each test places its targets in the rig's build
 * callback, aims, and usually steps one frame so that the interactor has its target before Tap or
 * Hold. CallCounters hooked to the targets' events record the uses, and Logged captures the lines
 * written while an action runs.
 */
using System.Numerics;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

public class UseButtonTests
{
    [Fact]
    public void A_press_uses_the_item_once_however_long_the_button_stays_down()
    {
        CallCounter used = null!;
        using var rig = new InteractionRig(r =>
            used = r.Counter(r.Target<Interactable>("Note", Tags.Selectable, new Vector3(0, 0, 1)).onInteract));
        rig.Aim(rig.World.FindByPath("Note")!);
        rig.Step();

        // Ten frames with the button down must count as one use. The release gets a frame of its
        // own, so the Tap below is a new press and brings the count to 2.
        rig.Input.Hold(InputNames.Fire1);
        rig.Step(10);
        rig.Input.Release(InputNames.Fire1);
        rig.Step();
        Assert.Equal(1, used.Count);

        rig.Tap();
        Assert.Equal(2, used.Count);
    }

    [Fact]
    public void A_part_of_a_body_is_used_by_the_bodys_tag_and_its_own_component()
    {
        CallCounter used = null!;
        using var rig = new InteractionRig(r =>
        {
            // A tagged crate (the body) whose untagged lid carries the usable component.
            var crate = new Engine.Runtime.SceneObject(r.World, "Crate") { Tag = Tags.Selectable };
            crate.Transform.Position = new Vector3(0, 0, 1);
            var body = crate.AddComponent<Engine.Physics.RigidBody>();
            // A kinematic body is not pulled by gravity, so the crate stays where the test aims.
            body.IsKinematic = true;
            var lid = r.Box("Lid", new Vector3(0, 0, 1), parent: crate);
            used = r.Counter(lid.AddComponent<Interactable>().onInteract);
        });
        // The aim is at the untagged lid, so a use can only come about if the tag is read from the
        // crate and the Interactable from the lid.
        rig.Aim(rig.World.FindByPath("Crate/Lid")!);
        rig.Step();
        rig.Tap();
        rig.Step();

        Assert.Equal(1, used.Count);
    }

    [Fact]
    public void A_press_with_nothing_in_reach_does_nothing()
    {
        CallCounter used = null!, picked = null!, won = null!;
        using var rig = new InteractionRig(r =>
        {
            // Just beyond arm's length: its near face is 1.575 m away.
            used = r.Counter(r.Target<Interactable>("Far Note", Tags.Selectable, new Vector3(0, 0, 1.7f)).onInteract);
            // The coin lies behind the viewer, and a goal of one point means that a single wrong
            // pickup would also fire tercapai.
            var coin = r.Target<Score>("Coin", Tags.Score, new Vector3(0, 0, -1));
            picked = r.Counter(coin.onteraksi);
            r.Interactor.scoreMencapai = 1;
            won = r.Counter(r.Interactor.tercapai);
        });

        rig.Aim(rig.World.FindByPath("Far Note")!);
        var lines = rig.Logged(() =>
        {
            rig.Tap();
            rig.Step();
            // The second tap looks straight up, where the scene holds nothing, so both a target
            // too far away and no target at all are covered.
            rig.View.Transform.LookAt(new Vector3(0, 1, 0));
            rig.Tap();
        });

        Assert.Empty(lines);
        // Counts don't go below zero, so a sum of zero means that none of the three events fired.
        Assert.Equal(0, used.Count + picked.Count + won.Count);
        Assert.Equal(0, rig.Interactor.score);
        Assert.NotNull(rig.World.FindByPath("Coin"));
    }

    [Fact]
    public void Opening_a_door_lets_the_same_press_reach_what_stands_behind_it()
    {
        TheDoor door = null!;
        using var rig = new InteractionRig(r =>
        {
            door = r.Door("Door", new Vector3(0, 0, 0.8f));
            // The coin stands 0.4 m behind the door on the same line of sight, hidden until the
            // door opens.
            r.Target<Score>("Coin", Tags.Score, new Vector3(0, 0, 1.2f), size: 0.1f);
        });
        rig.Aim(door.SceneObject);
        rig.Step();

        // There is only one Tap: the door opens and the coin is collected within it, with no
        // second press between.
        var lines = rig.Logged(rig.Tap);

        Assert.True(door.doorOpen);
        Assert.Equal(["Score"], lines);
        Assert.Equal(1, rig.Interactor.score);
    }

    [Fact]
    public void A_door_cannot_be_used_again_until_its_colliders_are_back()
    {
        TheDoor door = null!;
        using var rig = new InteractionRig(r => door = r.Door("Door", new Vector3(0, 0, 1)));
        rig.Aim(door.SceneObject);
        rig.Step();

        rig.Tap();
        Assert.True(door.doorOpen);
        // Half a second after opening, the press finds no door to use and leaves it open. At 1.7 s
        // in all the door can be hit again, and the press closes it.
        rig.Run(0.5f);
        rig.Tap();
        Assert.True(door.doorOpen);
        Assert.False(rig.Interactor.doOnce);

        rig.Run(1.2f);
        rig.Tap();
        Assert.False(door.doorOpen);
    }
}
