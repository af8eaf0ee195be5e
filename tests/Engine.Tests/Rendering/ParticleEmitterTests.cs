/*
 * Runs particle emitters in a test world at a fixed 60 frames a second and checks how many
 * particles live and where they go. Emitter builds one from a set-up action, Run ticks the world,
 * and the tests then read Count and Alive. A rate of 0 turns steady emission off, so only
 * particles from Burst or EmitAt are counted.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>The particle pool: steady emission up to what the lifetime allows, bursts capped by the pool, the cone and the pull.</summary>
public sealed class ParticleEmitterTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly GameWorld world = TestWorld.Create();

    public ParticleEmitterTests() => world.AddSystem(new RenderWorld());

    public void Dispose() => world.Dispose();

    ParticleEmitter Emitter(Action<ParticleEmitter> setUp)
    {
        var obj = new SceneObject(world, "Steam");
        var emitter = new ParticleEmitter();
        // Settings are made before attaching, so the emitter joins its object already configured.
        setUp(emitter);
        obj.Attach(emitter);
        return emitter;
    }

    void Run(float seconds)
    {
        // Rounds because the float division can land just below a whole number, and the cast alone
        // would then lose a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            world.Tick(Frame);
    }

    [Fact]
    public void Steady_emission_keeps_rate_times_life_alive_and_stopping_lets_them_die_out()
    {
        // 20 a second living 1 s levels off at 20, with 10 after half a second. The ranges allow
        // one either way for frame timing.
        var steam = Emitter(e => { e.rate = 20f; e.lifetime = new Vector2(1f, 1f); e.maxParticles = 100; });
        Run(0.5f);
        Assert.InRange(steam.Count, 9, 11);
        Run(2f);
        Assert.InRange(steam.Count, 19, 21);
        Assert.Contains(steam, world.Require<RenderWorld>().Emitters);

        steam.Stop();
        Run(1.05f);
        Assert.Equal(0, steam.Count);
    }

    [Fact]
    public void A_particle_placed_by_hand_shines_fully_moves_on_by_its_velocity_and_a_full_pool_refuses_more()
    {
        var moths = Emitter(e => { e.rate = 0f; e.maxParticles = 2; e.drag = 0f; });

        Assert.True(moths.EmitAt(new Vector3(1, 2, 3), new Vector3(0, 0, 1), 10f));
        Assert.True(moths.EmitAt(Vector3.Zero, Vector3.Zero, 10f));
        Assert.False(moths.EmitAt(Vector3.One, Vector3.Zero, 10f));
        Run(0.5f);

        var first = moths.Alive[0];
        Assert.Equal(1f, first.Shine);
        Assert.Equal(3.5f, first.Position.Z, 2);
        // Writing through Controlled must change the very particle that Alive shows.
        moths.Controlled[1].Shine = 0.25f;
        Assert.Equal(0.25f, moths.Alive[1].Shine);
    }

    [Fact]
    public void Burst_beyond_the_pool_is_capped_and_a_hidden_emitter_leaves_the_drawing_list()
    {
        var dust = Emitter(e => { e.rate = 0f; e.maxParticles = 8; e.lifetime = new Vector2(5f, 5f); });
        dust.Burst(20);
        Assert.Equal(8, dust.Count);

        dust.SceneObject.SetActive(false);
        world.Tick(Frame);
        Assert.DoesNotContain(dust, world.Require<RenderWorld>().Emitters);
    }

    [Fact]
    public void Narrow_cone_throws_along_the_objects_up_axis_and_gravity_bends_the_path()
    {
        var jet = Emitter(e => { e.rate = 0f; e.spread = 0f; e.radius = 0f; e.drag = 0f; e.speed = new Vector2(2f, 2f); e.lifetime = new Vector2(3f, 3f); });
        jet.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);  // up turned to +x
        jet.Burst(4);
        foreach (var p in jet.Alive)
            Assert.True(Vector3.Distance(Vector3.Normalize(p.Velocity), jet.Transform.Up) < 1e-4f);

        jet.gravity = new Vector3(0f, -10f, 0f);
        // After 0.5 s at speed 2 the particles are 1 along x, and gravity has pulled them down by
        // about 10 * 0.5² / 2 = 1.25.
        Run(0.5f);
        foreach (var p in jet.Alive)
        {
            Assert.Equal(1f, p.Position.X, 0.05f);
            Assert.True(p.Position.Y < -1f);
        }
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        var a = Emitter(e => { e.seed = 7; e.rate = 30f; });
        var b = Emitter(e => { e.seed = 7; e.rate = 30f; });
        Run(1f);
        // Compares whole particles in order, so every random draw must match.
        Assert.Equal(a.Alive.ToArray(), b.Alive.ToArray());
    }
}
