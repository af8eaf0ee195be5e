/*
 * Checks that GameOptions carries the player's choices to the systems that use them: camera,
 * controller, input, store and renderer. Most tests take a ready rig from Player(), edit
 * options.Current, call Changed() and read the result on the rig. The last test builds its own
 * rig, because the stored values have to be written before GameOptions joins the world.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Player;

namespace Hushfall.Game.Tests.Flow;

public class GameOptionsTests
{
    static (PlayerRig Rig, GameOptions Options) Player()
    {
        // The designed motion is set to known, non-zero values before GameOptions is added, so a
        // later return to it can be told apart from motion that stayed off.
        var rig = new PlayerRig();
        rig.Controller.m_UseHeadBob = true;
        rig.Controller.m_UseFovKick = true;
        rig.Controller.m_JumpBob.amount = 0.1f;
        rig.World.AddSystem(new WindowRequests());
        var options = rig.World.AddSystem(new GameOptions());
        // One frame runs so the options are in force before a test looks; the first field of view
        // assertion relies on this, as nothing has called Changed() by then.
        rig.Game.Step();
        return (rig, options);
    }

    [Fact]
    public void The_field_of_view_and_reduced_motion_reach_the_player_at_once_and_go_back_to_the_designed_motion()
    {
        var (rig, options) = Player();
        using (rig.Game)
        {
            Assert.Equal(PlayerOptions.DefaultFieldOfView, rig.Camera.fieldOfView);
            options.Current.FieldOfView = 90;
            options.Current.ReducedMotion = true;
            options.Changed();
            Assert.Equal(90f, rig.Camera.fieldOfView);
            Assert.False(rig.Controller.m_UseHeadBob || rig.Controller.m_UseFovKick);
            Assert.Equal(0f, rig.Controller.m_JumpBob.amount);

            // The jump bob amount is 0 at this point, so the 0.1 expected below can only come from
            // a value kept before it was cleared.
            options.Current.ReducedMotion = false;
            options.Changed();
            Assert.True(rig.Controller.m_UseHeadBob && rig.Controller.m_UseFovKick);
            Assert.Equal(0.1f, rig.Controller.m_JumpBob.amount);
        }
    }

    [Fact]
    public void The_look_sensitivity_is_stored_as_save_and_applied_to_the_player()
    {
        var (rig, options) = Player();
        using (rig.Game)
        {
            options.SetLookSensitivity(4.5f);
            Assert.Equal(4.5f, rig.Game.Store.GetFloat(StoredKeys.LookSensitivity));
            Assert.Equal(4.5f, rig.Controller.m_MouseLook.horizontalSensitivity);
            Assert.Equal(4.5f, rig.Controller.m_MouseLook.verticalSensitivity);
        }
    }

    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0f, false)] // already paused: the key would resume it
    public void Losing_the_focus_presses_the_pause_key_once_when_asked_and_the_game_runs(bool asked, float timeScale, bool pressed)
    {
        var (rig, options) = Player();
        using (rig.Game)
        {
            options.Current.PauseOnFocusLoss = asked;
            options.Changed();
            var input = rig.World.Require<InputSystem>();
            rig.World.Clock.TimeScale = timeScale;
            // The focus stays lost for all five frames, so a count of 1 shows that the key answers
            // the loss itself and does not repeat while the window is away.
            rig.World.Require<WindowRequests>().Focused = false;
            int presses = 0;
            for (int i = 0; i < 5; i++)
            {
                rig.Game.Step();
                presses += input.KeyPressed(Key.Escape) ? 1 : 0;
            }
            Assert.Equal(pressed ? 1 : 0, presses);
        }
    }

    [Fact]
    public void The_stored_option_toggles_and_quality_are_in_force_from_the_start_without_an_options_screen()
    {
        var rig = new PlayerRig();
        using (rig.Game)
        {
            var render = rig.World.AddSystem(new RenderWorld());
            rig.Game.Store.SetInt(StoredKeys.PostProcessing, 1);
            rig.Game.Store.SetInt(StoredKeys.Shadows, 0);
            // The stored toggle is not the level itself: a stored 2 comes out as quality level 0.
            rig.Game.Store.SetInt(StoredKeys.QualityToggle, 2);
            rig.World.AddSystem(new GameOptions());
            rig.Game.Step();
            Assert.True(render.PostProcessing);
            Assert.False(render.Shadows);
            Assert.Equal(0, render.QualityLevel);
        }
    }
}
