using System.Numerics;
using Engine.Audio;
using Engine.Audio.Mixing;
using Engine.UI;

namespace Engine.Tests.Audio;

public sealed class SoundMeterOverlayTests
{
    const float Width = 1280, Height = 720;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_meter_is_shown_in_a_bottom_corner_in_development_runs_only(bool development)
    {
        using var rig = new MixRig();
        rig.World.IsDevelopment = development;
        rig.Source(new Vector3(0, 1.6f, 2), MixRig.Noise(level: 0.2f));
        rig.Listen();
        var overlay = new SoundMeterOverlay();
        var list = new UiDrawList();
        overlay.AddTo(list, rig.World, Width, Height);
        if (!development)
        {
            Assert.Empty(list.Commands);
            return;
        }
        var text = Assert.Single(list.Commands, c => c.Kind == UiDrawKind.Text);
        Assert.Matches(@"^peak -\d+\.\d dBFS   -\d+\.\d LUFS short-term   limiter 0\.0 dB$", text.Content);
        // Clear of the relics line (top left), the pause button (top right) and the frame counter (top centre).
        Assert.All(list.Commands, c => Assert.True(c.Rect.Y > Height * 0.85f && c.Rect.X + c.Rect.Width < Width * 0.4f, $"{c.Rect}"));
    }

    [Fact]
    public void A_loud_burst_between_two_readings_shows_the_limiter_holding_and_the_meter_then_falls_back_to_silence()
    {
        using var rig = new MixRig();
        rig.World.IsDevelopment = true;
        var overlay = new SoundMeterOverlay();
        var list = new UiDrawList();
        overlay.AddTo(list, rig.World, Width, Height);
        var loud = rig.Source(new Vector3(0, 1.6f, 1), MixRig.Noise(level: 2f));
        loud.spatialBlend = 0;
        rig.Listen(0.2f);
        loud.Stop();
        // The burst is over before the next reading; the reading still holds what it did.
        rig.Run(0.3f);
        var quiet = new float[2 * AudioMixer.SampleRate / 10];
        rig.Audio.Render(quiet);
        list.Clear();
        overlay.AddTo(list, rig.World, Width, Height);
        Assert.StartsWith("peak -1.0 dBFS", overlay.Text);
        Assert.True(overlay.LimiterDecibels < -3, overlay.Text);

        // Once the limiter has let go (it comes back over a quarter of a second), the meter reads silence.
        for (int i = 0; i < 20; i++)
            rig.Audio.Render(quiet);
        rig.Run(0.3f);
        overlay.AddTo(list, rig.World, Width, Height);
        rig.Audio.Render(quiet);
        rig.Run(0.3f);
        list.Clear();
        overlay.AddTo(list, rig.World, Width, Height);
        Assert.StartsWith("peak -inf dBFS", overlay.Text);
        Assert.EndsWith("limiter 0.0 dB", overlay.Text);
    }
}
