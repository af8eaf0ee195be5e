using System.Numerics;
using Engine.Audio;
using Engine.Audio.Mixing;

namespace Engine.Tests.Audio;

public sealed class RoomTests : IDisposable
{
    readonly MixRig rig = new();

    public void Dispose() => rig.Dispose();

    // A hundredth of a second of noise: a knock's worth of every frequency.
    static SoundClip Click() => MixRig.Noise("click", seconds: 0.01f, level: 0.8f);

    ReverbZone Zone(string name, Vector3 at, Vector3 extents, float size, float wet)
    {
        var zone = new Engine.Runtime.SceneObject(rig.World, name).AddComponent<ReverbZone>();
        zone.Transform.Position = at;
        zone.extents = extents;
        zone.size = size;
        zone.wet = wet;
        zone.damping = 0.3f;
        return zone;
    }

    // What is left of a click a quarter second to a second after it, against the click itself.
    double Tail()
    {
        rig.Run(1.5f);
        var source = rig.Source(new Vector3(0, 1.6f, 2), Click());
        source.loop = false;
        source.Play();
        var stereo = new float[2 * AudioMixer.SampleRate];
        rig.Audio.Render(stereo);
        var heard = new Heard(stereo);
        return heard.Rms(0, AudioMixer.SampleRate / 4, AudioMixer.SampleRate) / heard.Rms(0, 0, AudioMixer.SampleRate / 50);
    }

    [Theory]
    // The smallest zone round the listener holds: a dry bedroom inside a ringing house, a ringing cellar inside a dry one.
    [InlineData(0.1f, 0.04f, 0.9f, 0.5f, false)]
    [InlineData(0.9f, 0.5f, 0.1f, 0.04f, true)]
    public void The_room_round_the_listener_decides_how_long_a_sound_rings(float roomSize, float roomWet, float houseSize, float houseWet, bool rings)
    {
        Zone("House", Vector3.Zero, Vector3.Zero, houseSize, houseWet);
        var room = Zone("Room", new Vector3(0, 1.5f, 0), new Vector3(3, 2, 3), roomSize, roomWet);
        double tail = Tail();
        Assert.Same(room, rig.Audio.Room);
        if (rings)
            Assert.True(tail > 0.03, $"tail {tail:0.000}");
        else
            Assert.True(tail < 0.005, $"tail {tail:0.000}");
    }
}
