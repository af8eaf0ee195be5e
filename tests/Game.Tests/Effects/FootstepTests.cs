/*
 * Checks which footstep clips are heard for the ground under a walker. Build makes the lawn, the
 * terrain, an optional sound manager and the walker with a test's texture entries; it has to run
 * first, as it fills the feet, source and legs fields. StepAt then places the walker and takes one
 * step, and Heard lists the started clips by name, in order. The last test lets a looping
 * animation call the steps instead.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Terrains;
using Hushfall.Game.Common;
using Hushfall.Game.Effects;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Effects;

/// <summary>
/// Footsteps by the ground: a lawn mesh textured "grass" west of x = 0 and a two-layer terrain (grass and
/// gravel) east of it, 10 m square on a 4 × 4 weight grid, whose cells are read truncated and clamped.
/// </summary>
public sealed class FootstepTests : IDisposable
{
    static readonly SoundClip A = Clip("a"), B = Clip("b"), C = Clip("c"), D = Clip("d"), E = Clip("e");

    readonly TestGame game = new();
    FootstepSounds feet = null!;
    AudioSource source = null!;
    StateAnimator legs = null!;

    static SoundClip Clip(string name) => new(name, 8000, new float[80]);

    /// <summary>
    /// Passes no weights, so the terrain gets the default ramp from grass to gravel.
    /// </summary>
    void Build(bool soundManager, params TextureType[] setUp) => Build(soundManager, null, setUp);

    void Build(bool soundManager, Vector4[]? weights, params TextureType[] setUp)
    {
        game.Scene("Ground", w =>
        {
            var lawn = new SceneObject(w, "Lawn");
            // The box spans x from -10 to 0 and z from 0 to 10, with its top at y = 0, level with
            // the terrain beside it.
            lawn.Transform.Position = new Vector3(-5f, -0.5f, 5f);
            lawn.Transform.LocalScale = new Vector3(10f, 1f, 10f);
            lawn.AddComponent<BoxCollider>();
            lawn.AddComponent<MeshRenderer>().texture = "grass";

            // Column 0..3 along x, row 0..3 along z; grass weighs 1 − col/3, gravel the rest, unless given.
            var grid = weights ?? Enumerable.Range(0, 16).Select(i => new Vector4(1f - i % 4 / 3f, i % 4 / 3f, 0f, 0f)).ToArray();
            // All 16 heights are zero, so the terrain is flat. Four cells over 10 m make each one
            // 2.5 m wide.
            var map = new TerrainMap(4, new Vector3(10f, 0f, 10f), new float[16], grid, ["grass", "gravel"]);
            var ground = new SceneObject(w, "Terrain");
            ground.AddComponent<Terrain>().terrain = map;

            // The sound manager is found through the object tagged GameController; leaving it out
            // gives the case without one.
            if (soundManager)
                new SceneObject(w, "Game Controller") { Tag = Tags.GameController }.AddComponent<SoundController>();
            var walker = new SceneObject(w, "Walker");
            source = walker.AddComponent<AudioSource>();
            legs = walker.AddComponent<StateAnimator>();
            feet = walker.AddComponent<FootstepSounds>();
            feet.audioS = source;
            // Entries keep the order in which the test lists them, and that order affects what is
            // heard.
            feet.textureTypes.AddRange(setUp);
        });
        game.Load(0);
        game.Step(2);
    }

    static TextureType Entry(string name, string[] textures, params SoundClip[] clips) => new() { name = name, textures = [.. textures], footstepSounds = [.. clips] };

    /// <summary>
    /// ToList takes a snapshot, so a list read earlier does not grow with later steps.
    /// </summary>
    List<string> Heard => ((SilentAudioBackend)game.World.Require<AudioSystem>().Backend).Started.ToList();

    // The step as a footfall's animation event calls it.
    void StepAt(float x, float z, float y = 0f)
    {
        feet.Transform.Position = new Vector3(x, y, z);
        // The step is looked up by the name an animation event would carry, so this also needs
        // PlayFootstepSound to be known as an operation.
        Operations.ForEvent(typeof(FootstepSounds), "PlayFootstepSound")!(feet);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Step_on_grass_plays_a_later_clip_never_the_first_at_a_raised_pitch()
    {
        Build(true, Entry("grass", ["grass"], A, B, C));
        var pitches = new List<float>();
        // The clip varies from step to step; 60 steps give both b and c ample chance to turn up.
        for (int i = 0; i < 60; i++)
        {
            StepAt(-2f, 5f);
            pitches.Add(source.pitch);
        }
        Assert.Equal(60, Heard.Count);
        Assert.DoesNotContain("a", Heard);
        Assert.Contains("b", Heard);
        Assert.Contains("c", Heard);
        Assert.All(pitches, p => Assert.InRange(p, 1f, 1.2f));
    }

    [Fact]
    public void Texture_in_two_entries_plays_both_and_the_second_is_heard()
    {
        // The first clip of an entry is never played, so an entry with two clips leaves no choice:
        // b and d are certain. Many tests below rely on this.
        Build(true, Entry("lawn", ["grass"], A, B), Entry("soft", ["gravel", "grass"], C, D));
        StepAt(-2f, 5f);
        Assert.Equal(["b", "d"], Heard);
        // Both clips go through the same source, which is left holding the later one.
        Assert.Equal("d", source.clip!.Name);
    }

    [Fact]
    public void Entry_with_a_lone_clip_stays_quiet_and_the_next_one_still_plays()
    {
        // With its first clip ruled out, a lone clip leaves nothing to play. That entry is passed
        // over without an error, and the next is still tried.
        Build(true, Entry("lone", ["grass"], A), Entry("grass", ["grass"], B, C));
        StepAt(-2f, 5f);
        Assert.Equal(["c"], Heard);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Empty_clip_list_first_silences_every_step()
    {
        // The empty entry does not even name grass, yet it comes first and stops the steps on both
        // the lawn and the terrain.
        Build(true, Entry("mute", ["stone"]), Entry("grass", ["grass"], A, B));
        StepAt(-2f, 5f);
        StepAt(1f, 5f);
        Assert.Empty(Heard);
    }

    [Theory]
    // x, z on the terrain, and the clip of the layer that weighs most in the truncated cell
    [InlineData(1f, 5f, "b")]      // 0.4 → column 0: grass
    [InlineData(7.4f, 5f, "b")]    // 2.96 → column 2: the 0.5 / 0.5 tie goes to layer 0, grass
    [InlineData(7.6f, 5f, "d")]    // 3.04 → column 3: gravel
    [InlineData(10f, 5f, "d")]     // 4 at the far edge is read from the last column
    public void Terrain_step_reads_the_truncated_weight_cell(float x, float z, string clip)
    {
        // Columns 0 and 1 grass, column 2 half and half, column 3 gravel.
        var weights = Enumerable.Range(0, 16).Select(i => (i % 4) switch
        {
            0 or 1 => new Vector4(1f, 0f, 0f, 0f),
            2 => new Vector4(0.5f, 0.5f, 0f, 0f),
            _ => new Vector4(0f, 1f, 0f, 0f),
        }).ToArray();
        Build(true, weights, Entry("grass", ["grass"], A, B), Entry("gravel", ["gravel"], C, D));
        StepAt(x, z);
        Assert.Equal([clip], Heard);
    }

    [Fact]
    public void Texture_mix_is_the_cells_weights_and_a_tie_goes_to_layer_zero()
    {
        Build(true, Entry("grass", ["grass"], A, B));
        // Position 2.4 of 10 m on four cells is 0.96, cut to column 0, which is all grass. At 2.6
        // it is 1.04, column 1, where the default ramp gives 2/3 grass and 1/3 gravel.
        Assert.Equal([1f, 0f], TerrainSurface.GetTextureMix(game.World, new Vector3(2.4f, 0f, 1f)));
        var second = TerrainSurface.GetTextureMix(game.World, new Vector3(2.6f, 0f, 1f));
        Assert.Equal(2f / 3f, second[0], 5);
        Assert.Equal(1f / 3f, second[1], 5);
        // 9.9 m falls in column 3, which is all gravel, so layer 1 leads; in column 1 grass still
        // outweighs gravel.
        Assert.Equal(1, TerrainSurface.GetMainTexture(game.World, new Vector3(9.9f, 0f, 9.9f)));
        Assert.Equal(0, TerrainSurface.GetMainTexture(game.World, new Vector3(2.6f, 0f, 1f)));
    }

    [Fact]
    public void Without_a_game_controller_every_step_logs_no_sound_manager_and_plays_nothing()
    {
        // The entry covers both textures, so the silence comes from the missing manager and not
        // from an unmatched texture.
        Build(false, Entry("grass", ["grass", "gravel"], A, B));
        StepAt(-2f, 5f);
        StepAt(1f, 5f);
        Assert.Empty(Heard);
        var errors = game.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(["PlayMeshSound -- no sound manager!!!", "PlayTerrainSound -- no sound manager!!!"], errors);
    }

    /// <summary>
    /// The ray starts 1 m above the walker's position and is 1.3 m long: from y = 0.35 it ends at
    /// 1.35 - 1.3 = 0.05 m above the lawn. The last row stands beyond the lawn's edge at x = -10.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0.25f, true)]   // the ray from 1.25 m reaches 0.05 m below the lawn's top
    [InlineData(-2f, 0.35f, false)]  // it stops 0.05 m above it
    [InlineData(-20f, 0f, false)]    // nothing underfoot at all
    public void Ground_out_of_the_rays_reach_plays_nothing(float x, float y, bool heard)
    {
        Build(true, Entry("grass", ["grass"], A, B));
        StepAt(x, 5f, y);
        Assert.Equal(heard ? ["b"] : [], Heard);
    }

    [Fact]
    public void Walk_cycle_footfalls_call_the_step()
    {
        Build(true, Entry("grass", ["grass"], A, B));
        feet.Transform.Position = new Vector3(-2f, 0f, 5f);
        // Two footfalls in a one-second loop give four steps over the two seconds run below.
        legs.Controller = new AnimationController("walk", [],
            [new ControllerState("Walk") { Loop = true, Length = 1f, Events = [new StateEvent(0.25f, "PlayFootstepSound"), new StateEvent(0.75f, "PlayFootstepSound")] }]);
        game.Run(2f);
        Assert.Equal(4, Heard.Count);
        // A warning of this kind would mean that an event found no component on the walker to take
        // it.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("reaches no component"));
    }
}
