/*
 * Exercises TheDoor through its whole swing: the open flag, the animator's "Opened" bool, the
 * sound, and the spell during which its box colliders are switched off. Every test but the last
 * starts from Doorway, which fills the shared door field while the rig is being built, so the
 * field is valid only after that call. Opening keeps the colliders off for 1.5 s and closing for
 * 1.3 s, both in game time, and the tests probe the frames around those moments.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

public class DoorTests
{
    TheDoor door = null!;

    // A door a metre ahead, with its own box, a leaf box below it, and a box on a hidden child.
    InteractionRig Doorway(bool withSound = true) => new(r =>
    {
        door = r.Door("Door", new Vector3(0, 0, 1), withSound);
        var hidden = r.Box("Hidden Panel", new Vector3(0, -0.5f, 1), parent: door.SceneObject);
        // The panel is switched off before the door's first frame, when the door gathers its
        // boxes, so it must not appear in that list.
        hidden.SetActive(false);
    });

    /// <summary>
    /// Not the opposite of CollidersOff: with a mixture of states both are false, and with an empty
    /// list both are true.
    /// </summary>
    bool CollidersOn => door.box.All(b => b.Enabled);

    bool CollidersOff => door.box.All(b => !b.Enabled);

    [Fact]
    public void On_its_first_frame_the_door_takes_its_animator_and_every_active_box()
    {
        using var rig = Doorway();
        Assert.Same(door.SceneObject.Find<Engine.Animation.StateAnimator>(), door.doorAnim);
        Assert.Equal(["Door", "Leaf"], door.box.Select(b => b.SceneObject.Name));
        Assert.False(door.doorOpen);
    }

    [Theory]
    [InlineData(false, true, "door_open", 1.5f)]
    [InlineData(true, false, "door_close", 1.3f)]
    public void Using_the_door_swings_it_plays_its_sound_and_blacks_out_its_colliders(bool startsOpen, bool opened, string sound, float blackout)
    {
        using var rig = Doorway();
        // Starting open needs a real opening first, and 2 s outlasts its 1.5 s blackout, so the
        // swing under test begins with solid colliders.
        if (startsOpen)
        {
            door.DoorOpenEvent();
            rig.Run(2f);
        }
        int soundsBefore = rig.Sounds.Started.Count;
        rig.Aim(door.SceneObject);

        door.PlayAnimation();

        Assert.Equal(opened, door.doorOpen);
        Assert.Equal(opened, door.doorAnim!.GetBool("Opened"));
        Assert.Equal([sound], rig.Sounds.Started.Skip(soundsBefore));
        Assert.True(CollidersOff);
        Assert.False(rig.RayMeets(door.SceneObject));

        // Stops one frame short of the blackout's end, so the single step below pins the return to
        // that exact frame.
        rig.Run(blackout - TestGame.Frame);
        Assert.True(CollidersOff);
        rig.Step();
        Assert.True(CollidersOn);
        Assert.True(rig.RayMeets(door.SceneObject));
        // Bringing the colliders back must not wake the box on the hidden child.
        Assert.False(door.SceneObject.FindChild("Hidden Panel")!.Find<BoxCollider>()!.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_door_told_to_be_as_it_already_is_stays_silent_and_solid(bool open)
    {
        using var rig = Doorway();
        if (open)
            door.DoorOpenEvent();
        else
            door.DoorCloseEvent();
        // Any blackout begun by the first call is over by now, so colliders found off later could
        // only come from the repeated call.
        rig.Run(2f);
        int soundsBefore = rig.Sounds.Started.Count;

        if (open)
            door.DoorOpenEvent();
        else
            door.DoorCloseEvent();

        Assert.Equal(open, door.doorOpen);
        Assert.Empty(rig.Sounds.Started.Skip(soundsBefore));
        Assert.True(CollidersOn);
    }

    [Fact]
    public void A_second_swing_inside_a_blackout_leaves_the_first_return_of_the_colliders_in_place()
    {
        using var rig = Doorway();
        door.DoorOpenEvent();
        rig.Run(1f);
        // The closing comes 1 s after the opening, so its own return would be due at 2.3 s, well
        // after the check at 1.5 s.
        door.DoorCloseEvent();

        // The opening's return is due 1.5 s after it, half a second into the closing's 1.3 s blackout.
        rig.Run(0.5f - TestGame.Frame);
        Assert.True(CollidersOff);
        rig.Step();
        Assert.True(CollidersOn);
        Assert.False(door.doorOpen);
    }

    [Fact]
    public void The_blackout_counts_game_time_and_waits_while_the_game_is_paused()
    {
        using var rig = Doorway();
        door.PlayAnimation();
        rig.World.Clock.TimeScale = 0;
        // Five seconds of frames would outlast the blackout if it ran on real time; with the time
        // scale at 0 none of them count.
        rig.Run(5f);
        Assert.True(CollidersOff);

        rig.World.Clock.TimeScale = 1;
        rig.Run(1.5f);
        Assert.True(CollidersOn);
    }

    [Fact]
    public void A_door_without_a_sound_source_swings_but_its_colliders_stay_and_the_error_is_logged()
    {
        using var rig = Doorway(withSound: false);
        rig.Aim(door.SceneObject);
        rig.Step();

        // The use goes through the Interactor here, so the door's exception ends up in the log
        // under that component's name instead of reaching the test.
        rig.Tap();

        Assert.True(door.doorOpen);
        Assert.True(door.doorAnim!.GetBool("Opened"));
        // The flag and animator have changed but the colliders have not, so the failure at the
        // sound comes between those two steps.
        Assert.True(CollidersOn);
        Assert.Contains(rig.Errors, e => e.Contains("Per-frame hook of Interactor"));
    }

    [Fact]
    public void A_door_with_no_box_at_all_still_opens()
    {
        TheDoor bare = null!;
        using var rig = new InteractionRig(r =>
        {
            var obj = new SceneObject(r.World, "Arch");
            InteractionRig.Animated(obj);
            // The arch has a child without a collider, so the door's list of boxes is empty rather
            // than null, and a swing must cope with that.
            new SceneObject(r.World, "Icon", obj).AddComponent<Engine.UI.Canvas>();
            bare = obj.AddComponent<TheDoor>();
            bare.audios = obj.AddComponent<Engine.Audio.AudioSource>();
            bare.open = new Engine.Audio.SoundClip("door_open", 8000, new float[800]);
        });
        rig.Step();

        bare.DoorOpenEvent();
        rig.Run(2f);

        Assert.Empty(bare.box);
        Assert.True(bare.doorOpen);
        Assert.Empty(rig.Errors);
    }
}
