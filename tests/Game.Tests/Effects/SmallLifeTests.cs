/*
 * Checks the torch, dust, moths and curtain by stepping a scene and reading back angles, positions
 * and shine. The test runner builds the class anew for each test, so each has its own game, which
 * Dispose ends. The torch and dust tests share the scene made by Player, which loads it and steps
 * twice before handing over the components; the moth and curtain tests build their own. Where
 * motion varies, the tests assert bounds and averages rather than exact paths.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Effects;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Effects;

/// <summary>The small life of the house: the torch's lag, the curtain in the draught, moths at a lamp, dust in the beam.</summary>
public sealed class SmallLifeTests : IDisposable
{
    readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Axis.Up, degrees * MathF.PI / 180f);

    (SceneObject Eye, TorchLag Lag, Light Torch, ParticleEmitter Motes, BeamDust Dust) Player(bool reducedMotion = false)
    {
        SceneObject eye = null!;
        TorchLag lag = null!;
        Light torch = null!;
        ParticleEmitter motes = null!;
        BeamDust dust = null!;
        game.Scene("Room", w =>
        {
            w.AddSystem(new RenderWorld());
            // The option is set before the torch's components are added, so they meet the chosen
            // setting from their first frame.
            w.AddSystem(new GameOptions()).Current.ReducedMotion = reducedMotion;
            eye = new SceneObject(w, "Eye");
            eye.Transform.Position = new Vector3(0, 1.7f, 0);
            // The torch is a child of the eye, so turning the eye carries it along; any trailing
            // is what TorchLag adds on top.
            var hand = new SceneObject(w, "Flashlight", eye);
            hand.Transform.LocalPosition = new Vector3(0.12f, -0.15f, 0.1f);
            torch = hand.AddComponent<Light>();
            torch.kind = LightKind.Spot;
            torch.spotAngle = 34;
            torch.range = 13;
            lag = hand.AddComponent<TorchLag>();
            motes = hand.AddComponent<ParticleEmitter>();
            motes.maxParticles = 96;
            // With no rate and no start of its own, the emitter makes no particles by itself, so
            // the motes counted later are those BeamDust put there.
            motes.rate = 0;
            motes.playOnStart = false;
            motes.drag = 0;
            dust = hand.AddComponent<BeamDust>();
        });
        game.Load(0);
        game.Step(2);
        return (eye, lag, torch, motes, dust);
    }

    [Fact]
    public void The_torch_trails_a_quick_turn_by_no_more_than_its_limit_and_then_catches_up()
    {
        var (eye, lag, _, _, _) = Player();

        eye.Transform.Rotation = Yaw(40);
        game.Step();
        // The 40° turn happens between two frames. The lower bound shows that the torch really
        // lags, the upper that the lag is cut at maxAngle, with 0.01° for rounding.
        Assert.InRange(lag.Trailing, 1f, lag.maxAngle + 0.01f);

        game.Run(0.6f);
        Assert.True(lag.Trailing < 0.1f, $"still {lag.Trailing:F2}° behind");
    }

    [Fact]
    public void With_reduced_motion_the_torch_points_exactly_where_the_view_does()
    {
        var (eye, lag, _, _, _) = Player(reducedMotion: true);

        eye.Transform.Rotation = Yaw(40);
        game.Step();

        Assert.True(lag.Trailing < 0.01f);
        // Comparing the two directions checks where the torch really points, not just the angle it
        // reports.
        Assert.True(Vector3.Distance(eye.Transform.Forward, lag.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Dust_shows_only_in_the_beam_stays_around_it_as_it_swings_and_goes_dark_with_the_torch()
    {
        // Reduced motion takes the torch's lag out, so the beam follows the 120° turn at once and
        // the expected volume can be worked out from the torch alone.
        var (eye, lag, torch, motes, dust) = Player(reducedMotion: true);
        game.Step();
        Assert.Equal(dust.count, motes.Count);

        eye.Transform.Rotation = Yaw(120);
        game.Step(3);
        var origin = lag.Transform.Position;
        var forward = lag.Transform.Forward;
        // The dust fills a cube whose centre lies half its size plus 0.3 ahead of the torch, which
        // leaves the torch itself outside.
        var centre = origin + forward * (dust.size * 0.5f + 0.3f);
        // spotAngle is the full cone in degrees, so dividing by 360 rather than 180 gives the half
        // angle: 34° becomes 17°, with a cosine of about 0.956.
        float cosOuter = MathF.Cos(torch.spotAngle * MathF.PI / 360f);
        int glinting = 0;
        foreach (var mote in motes.Alive)
        {
            var d = mote.Position - centre;
            // The largest of the three offsets is compared with half the side, which tests for a
            // cube along the world axes, not a sphere.
            Assert.True(MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) <= dust.size * 0.5f + 0.01f, "a mote was left behind");
            // Lit takes the mote's offset from the torch, not its world position.
            float lit = dust.Lit(mote.Position - origin, forward, cosOuter);
            Assert.Equal(dust.brightness * lit, mote.Shine, 3);
            if (mote.Shine > 0)
                glinting++;
        }
        // At least one mote must shine and at least one must stay dark; otherwise the beam would
        // not be picking them out.
        Assert.InRange(glinting, 1, dust.count - 1);

        torch.Enabled = false;
        game.Step();
        Assert.All(motes.Alive.ToArray(), mote => Assert.Equal(0f, mote.Shine));
    }

    [Fact]
    public void Moths_circle_a_lit_lamp_close_by_and_vanish_when_it_goes_out()
    {
        Light lamp = null!;
        ParticleEmitter pool = null!;
        Moths moths = null!;
        game.Scene("Hall", w =>
        {
            w.AddSystem(new RenderWorld());
            var obj = new SceneObject(w, "Hall Lamp");
            obj.Transform.Position = new Vector3(0, 3, 2.5f);
            lamp = obj.AddComponent<Light>();
            pool = obj.AddComponent<ParticleEmitter>();
            pool.rate = 0;
            pool.playOnStart = false;
            pool.maxParticles = 6;
            moths = obj.AddComponent<Moths>();
        });
        game.Load(0);
        game.Step(2);
        // Positions are copied out before the run, so the later comparison is with where the moths
        // were. It pairs them by index and so needs the pool to keep its order.
        var before = pool.Alive.ToArray().Select(m => m.Position).ToArray();
        game.Run(0.5f);

        Assert.Equal(moths.count, pool.Count);
        var now = pool.Alive.ToArray();
        for (int i = 0; i < now.Length; i++)
        {
            // The lower bound keeps a moth off the lamp's very centre; the upper allows 0.3 beyond
            // the far end of the distance range.
            Assert.InRange(Vector3.Distance(now[i].Position, lamp.Transform.Position), 0.05f, moths.distance.Y + 0.3f);
            Assert.NotEqual(before[i], now[i].Position);
            Assert.True(now[i].Shine > 0);
        }

        lamp.Enabled = false;
        game.Step();
        Assert.All(pool.Alive.ToArray(), m => Assert.Equal(0f, m.Shine));
    }

    [Fact]
    public void A_curtain_in_the_draught_leans_into_the_room_on_the_whole_and_its_folds_do_not_move_as_one()
    {
        CurtainDraught draught = null!;
        var folds = new List<SceneObject>();
        game.Scene("Living Room", w =>
        {
            var curtain = new SceneObject(w, "Curtain");
            // The rail hangs beside the folds as another child; the count of five below shows that
            // it is not taken for cloth.
            _ = new SceneObject(w, "Rail", curtain);
            for (int i = 0; i < 5; i++)
                folds.Add(new SceneObject(w, $"Fold {i}", curtain));
            draught = curtain.AddComponent<CurtainDraught>();
        });
        game.Load(0);
        game.Step();
        Assert.Equal(5, draught.FoldCount);

        var leans = new List<float[]>();
        // This is 2400 frames, or 40 s at 60 frames a second; every sixth is kept, giving 400
        // samples of all five folds.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            game.Step();
            if (frame % 6 == 0)
                leans.Add([.. Enumerable.Range(0, 5).Select(draught.LeanOf)]);
        }

        // The limit comes to 1.3 times the strength plus the gust, and it holds in both
        // directions.
        float most = draught.strength * 2 * 0.65f + draught.gust;
        Assert.All(leans.SelectMany(l => l), lean => Assert.InRange(lean, -most, most));
        // A swing centred on zero would average out to nothing, so a clearly positive mean shows a
        // steady push.
        Assert.True(leans.Average(l => l[0]) > 0.3f, "the draught should push the cloth into the room");
        Assert.True(leans.Max(l => l[0]) - leans.Min(l => l[0]) > 2f, "the curtain hardly moves");
        Assert.Contains(leans, l => MathF.Abs(l[0] - l[4]) > 0.5f);
        // The cloth hangs from its fold: the fold's turn is the lean about its own x axis.
        var down = Vector3.Transform(-Axis.Up, folds[0].Transform.LocalRotation);
        // Turning the down vector by the lean about x gives a z of minus its sine: a lean of 30°
        // gives -0.5, hence the change of sign.
        Assert.Equal(MathF.Sin(draught.LeanOf(0) * MathF.PI / 180f), -down.Z, 3);
    }
}
