/*
 * Checks what the view ray does to the crosshair, the use button, the target icons and the hold
 * progress as it moves between objects. A rig supplies the view, the interactor and a few boxes a
 * short way ahead; a test aims, steps a frame and compares the interactor's flags with the display
 * and the log lines. The crosshair remembers earlier frames, so the order of aiming and stepping
 * is part of a test. An object's tag decides how it is handled, and its component must match that
 * tag.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

public class CrosshairTests
{
    /// <summary>
    /// Told apart by two flags: Idle has neither isCrosshairActive nor doOnce, OnTarget has both,
    /// and Lost keeps isCrosshairActive alone. Lost and Idle look the same on screen, white and
    /// without the use button.
    /// </summary>
    public enum State { Idle, OnTarget, Lost }

    /// <summary>How the crosshair got to its state before the frame under test.</summary>
    public enum From { Idle, OnTarget, OnTargetAfterDoor, Lost }

    /// <summary>What the ray meets in the frame under test.</summary>
    public enum Meets { SameItem, OtherItem, Door, Nothing, Scenery, OtherTag }

    // Two usable items and a door side by side a metre ahead, a wall below them, the player's own body above.
    static InteractionRig Room() => new(r =>
    {
        // Spaced half a metre apart so that aiming at the middle of one cannot touch another.
        r.Target<Interactable>("Item A", Tags.Selectable, new Vector3(-0.5f, 0, 1));
        r.Target<Interactable>("Item B", Tags.Selectable, new Vector3(0, 0, 1));
        r.Door("Door", new Vector3(0.5f, 0, 1));
        r.Box("Wall", new Vector3(0, -0.6f, 1));
        // Carries a tag the interactor does not act on, unlike the wall, which is left without
        // one.
        r.Box("Body", new Vector3(0, 0.6f, 1), Tags.Player);
    });

    /// <summary>
    /// Turns the view without running a frame; the interactor notices the new aim at the next step.
    /// </summary>
    static void AimAt(InteractionRig rig, Meets what)
    {
        string? name = what switch
        {
            Meets.SameItem => "Item A",
            Meets.OtherItem => "Item B",
            Meets.Door => "Door",
            Meets.Scenery => "Wall",
            Meets.OtherTag => "Body",
            _ => null,
        };
        if (name is null)
            rig.AimAtNothing();
        else
            rig.Aim(rig.World.FindByPath(name)!);
    }

    /// <summary>
    /// Brings the crosshair to its starting state by real frames, not by setting flags, so that
    /// what the interactor remembers is right too. Idle needs no frame.
    /// </summary>
    static void Reach(InteractionRig rig, From from)
    {
        switch (from)
        {
            case From.OnTarget:
                AimAt(rig, Meets.SameItem);
                rig.Step();
                break;
            // Ends on the item like OnTarget, but with the door already met. That is why the table
            // expects no "Door" line from here and one from OnTarget.
            case From.OnTargetAfterDoor:
                AimAt(rig, Meets.Door);
                rig.Step();
                AimAt(rig, Meets.SameItem);
                rig.Step();
                break;
            // Lost is reached by leaving a target for empty space; empty space from Idle stays
            // Idle.
            case From.Lost:
                AimAt(rig, Meets.SameItem);
                rig.Step();
                AimAt(rig, Meets.Nothing);
                rig.Step();
                break;
        }
    }

    /// <summary>
    /// Reads as start, what the ray meets, end, log line and whether hold progress is cleared.
    /// Scenery resets to Idle from any start, empty space turns a target into Lost, and another tag
    /// changes nothing. A target is announced when it is new or found again: staying on Item A logs
    /// nothing, moving to Item B logs "Selectable".
    /// </summary>
    [Theory]
    [InlineData(From.Idle, Meets.SameItem, State.OnTarget, "Selectable", false)]
    [InlineData(From.Idle, Meets.Nothing, State.Idle, "", false)]
    [InlineData(From.Idle, Meets.Scenery, State.Idle, "default", true)]
    [InlineData(From.OnTarget, Meets.SameItem, State.OnTarget, "", false)]
    [InlineData(From.OnTarget, Meets.OtherItem, State.OnTarget, "Selectable", false)]
    [InlineData(From.OnTarget, Meets.Door, State.OnTarget, "Door", false)]
    [InlineData(From.OnTargetAfterDoor, Meets.Door, State.OnTarget, "", false)]
    [InlineData(From.OnTarget, Meets.Nothing, State.Lost, "", true)]
    [InlineData(From.OnTarget, Meets.Scenery, State.Idle, "default", true)]
    [InlineData(From.Lost, Meets.Nothing, State.Lost, "", true)]
    [InlineData(From.Lost, Meets.SameItem, State.OnTarget, "Selectable", false)]
    [InlineData(From.Lost, Meets.Scenery, State.Idle, "default", true)]
    [InlineData(From.Idle, Meets.OtherTag, State.Idle, "", false)]
    [InlineData(From.OnTarget, Meets.OtherTag, State.OnTarget, "", false)]
    [InlineData(From.Lost, Meets.OtherTag, State.Lost, "", false)]
    public void Crosshair_moves_between_its_states_as_the_table_says(From from, Meets meets, State to, string logged, bool holdCleared)
    {
        using var rig = Room();
        Reach(rig, from);
        var interactor = rig.Interactor;
        // Hold progress left over from earlier frames shows whether this frame clears it.
        interactor.pointerDown = true;
        interactor.pointerDownTimer = 0.5f;
        // The panel, the bar and the hands get values other than zero and false as well, so that
        // clearing is visible in each of them.
        rig.HoldPanel.alpha = 1;
        rig.HoldBar.value = 0.25f;
        rig.Hands.SetBool("Use", true);

        // The lines logged on the way to the starting state fall outside the capture, which covers
        // the one frame under test.
        AimAt(rig, meets);
        var lines = rig.Logged(() => rig.Step());

        Assert.Equal(logged == "" ? [] : [logged], lines);
        Assert.Equal(to != State.Idle, interactor.isCrosshairActive);
        Assert.Equal(to == State.OnTarget, interactor.doOnce);
        // Red belongs to OnTarget alone; Lost is already white although its active flag is still
        // set.
        Assert.Equal(to == State.OnTarget ? new Color4(1, 0, 0, 1) : Color4.White, rig.Crosshair.color);
        Assert.Equal(to == State.OnTarget, rig.UseButton.ActiveSelf);
        Assert.Equal(!holdCleared, interactor.pointerDown);
        // Either the whole hold is reset or none of it: the timer, the panel, the bar and the
        // hands must agree with the flag.
        Assert.Equal(holdCleared ? 0f : 0.5f, interactor.pointerDownTimer);
        Assert.Equal(holdCleared ? 0f : 1f, rig.HoldPanel.alpha);
        Assert.Equal(holdCleared ? 0f : 0.25f, rig.HoldBar.value);
        Assert.Equal(!holdCleared, rig.Hands.GetBool("Use"));
    }

    [Fact]
    public void Sliding_from_one_item_onto_the_next_announces_the_second_and_the_crosshair_stays_red()
    {
        // Two items side by side with no gap, so that every frame of the slide rests on one of them.
        using var rig = new InteractionRig(r =>
        {
            r.Target<Interactable>("Left", Tags.Selectable, new Vector3(-0.125f, 0, 1));
            r.Target<Interactable>("Right", Tags.Selectable, new Vector3(0.125f, 0, 1));
        });
        // Starts on the left item and takes its announcement here, so the capture below begins
        // with that item known.
        rig.View.Transform.LookAt(new Vector3(-0.2f, 0, 1));
        Assert.Equal(["Selectable"], rig.Logged(() => rig.Step()));

        var lines = rig.Logged(() =>
        {
            for (int i = 1; i <= 20; i++)
            {
                // Moves the aim from -0.2 to 0.2 in steps of 0.02; the border at 0 is crossed
                // about i = 10.
                rig.View.Transform.LookAt(new Vector3(-0.2f + 0.4f * i / 20, 0, 1));
                rig.Step();
                Assert.Equal(new Color4(1, 0, 0, 1), rig.Crosshair.color);
                Assert.True(rig.UseButton.ActiveSelf);
            }
        });

        // Twenty frames give one line: the change of item is announced, resting on an item is not.
        Assert.Equal(["Selectable"], lines);
        Assert.Equal("Right", rig.Interactor.interactable!.SceneObject.Name);
    }

    [Fact]
    public void Only_the_icon_of_the_target_under_the_crosshair_shows()
    {
        using var rig = Room();
        // Reads the canvas on the target's "Icon" child, the part that is switched, and not the
        // active flag of an object.
        bool Shown(string name) => rig.World.FindByPath(name + "/Icon")!.Find<Engine.UI.Canvas>()!.Enabled;

        AimAt(rig, Meets.SameItem);
        rig.Step();
        Assert.True(Shown("Item A"));
        Assert.False(Shown("Item B"));
        Assert.False(Shown("Door"));

        // From the item straight to the door, with no empty frame between: the old icon must go
        // out in the same step that lights the new one.
        AimAt(rig, Meets.Door);
        rig.Step();
        Assert.False(Shown("Item A"));
        Assert.True(Shown("Door"));

        AimAt(rig, Meets.Nothing);
        rig.Step();
        Assert.False(Shown("Door"));
    }

    [Fact]
    public void Every_target_draws_an_id_in_range_and_adds_one_icon_switch()
    {
        using var rig = Room();
        rig.Step();
        foreach (var name in new[] { "Item A", "Item B", "Door" })
        {
            var obj = rig.World.FindByPath(name)!;
            var target = obj.Find<InteractionTarget>()!;
            // InRange includes both ends, so the highest id allowed is one below IdRange.
            Assert.InRange(target.ID, 0, InteractionTarget.IdRange - 1);
            var icons = new List<UIinspectscript>();
            obj.FindAll(icons);
            Assert.Single(icons);
            // The switch must drive the canvas on this target's own icon, not one found elsewhere
            // in the scene.
            Assert.Same(obj.FindChild("Icon")!.Find<Engine.UI.Canvas>(), icons[0].UI);
        }
    }

    [Fact]
    public void A_jammed_door_that_is_also_a_usable_item_shows_its_ring_and_once_retagged_swings_when_used()
    {
        TheDoor door = null!;
        Interactable jammed = null!;
        CallCounter said = null!;
        using var rig = new InteractionRig(r =>
        {
            door = r.Door("Front Door", new Vector3(0, 0, 1));
            // The object now has a door and a usable item on it, and the tag decides which of the
            // two a tap reaches.
            door.SceneObject.Tag = Tags.Selectable;
            jammed = door.SceneObject.AddComponent<Interactable>();
            said = r.Counter(jammed.onInteract);
        });
        rig.Aim(door.SceneObject);
        rig.Step(2);

        var icons = new List<UIinspectscript>();
        door.SceneObject.FindAll(icons);
        // Two targets on one object must share a single icon switch; two could set the same canvas
        // against each other.
        Assert.Single(icons);
        Assert.True(door.SceneObject.FindChild("Icon")!.Find<Engine.UI.Canvas>()!.Enabled);
        rig.Tap();
        Assert.Equal(1, said.Count);
        // Tagged as a usable item, the tap ran onInteract and left the door shut.
        Assert.False(door.doorOpen);

        jammed.SetTag(Tags.Door);
        // The ray has to meet the object again under its new tag before the tap, or the tap would
        // act on what the last frame found.
        rig.Step();
        rig.Tap();
        Assert.Equal(1, said.Count);
        Assert.True(door.doorOpen);
    }

    [Fact]
    public void The_ray_passes_through_layers_outside_the_mask()
    {
        using var rig = new InteractionRig(r =>
        {
            // Lets the ray see layer 0 alone. The glass is nearer, at 0.6 against 1, but on layer
            // 5, so the item behind it is the one found.
            r.Interactor.interactableLayerMask = Layers.Mask(0);
            r.Target<Interactable>("Glass", Tags.Selectable, new Vector3(0, 0, 0.6f), layer: 5);
            r.Target<Interactable>("Item", Tags.Selectable, new Vector3(0, 0, 1));
        });
        rig.Aim(rig.World.FindByPath("Item")!);
        rig.Step();
        Assert.Equal("Item", rig.Interactor.interactable!.SceneObject.Name);
    }

    [Fact]
    public void A_tagged_object_without_its_component_ends_the_frame_and_the_next_target_still_works()
    {
        using var rig = new InteractionRig(r =>
        {
            // A plain box with the tag but no Interactable, the mismatch that the error must name.
            r.Box("Broken", new Vector3(-0.3f, 0, 1), Tags.Selectable);
            r.Target<Interactable>("Item", Tags.Selectable, new Vector3(0.3f, 0, 1));
        });
        rig.Aim(rig.World.FindByPath("Broken")!);
        // Three frames on the broken object, to show that the failure neither announces a target
        // nor colours the crosshair when it repeats.
        var lines = rig.Logged(() => rig.Step(3));

        Assert.Empty(lines);
        Assert.Contains(rig.Errors, e => e.Contains("'Broken' is tagged \"Selectable\" but has no Interactable"));
        Assert.Equal(Color4.White, rig.Crosshair.color);

        rig.Aim(rig.World.FindByPath("Item")!);
        // The interactor recovers by itself: the first frame on a proper item announces it and
        // brings up the use button.
        Assert.Equal(["Selectable"], rig.Logged(() => rig.Step()));
        Assert.True(rig.UseButton.ActiveSelf);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_looked_for()
    {
        using var rig = Room();
        // The interactor finds its view by the main camera tag, so removing it leaves no ray to
        // cast even though the item is straight ahead.
        rig.View.Tag = SceneObject.NoTag;
        AimAt(rig, Meets.SameItem);
        Assert.Empty(rig.Logged(() => rig.Step()));
        Assert.Contains(rig.Errors, e => e.Contains("MainCamera"));
    }
}
