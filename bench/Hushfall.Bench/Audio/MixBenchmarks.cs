using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Audio.Mixing;
using Engine.Logging;
using Engine.Runtime;

namespace Hushfall.Bench.Audio;

/// <summary>
/// The mix of one frame's sound (a sixtieth of a second) with placed, looping voices round the listener:
/// each read at its pitch, low-passed, panned and sent to the room, then the reverb, the limiter and the
/// meter. Allocated bytes should read 0; the mean against 16.7 ms is the share of a core the mix takes.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    readonly float[] frame = new float[2 * AudioMixer.SampleRate / 60];
    GameWorld world = null!;
    AudioSystem audio = null!;

    [Params(0, 8, 32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld(new GameLog(toConsole: false));
        audio = world.AddSystem(new AudioSystem());
        new SceneObject(world, "Ears").AddComponent<AudioListener>();
        var random = new Random(3);
        var samples = new float[AudioMixer.SampleRate * 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)(random.NextDouble() - 0.5);
        var clip = new SoundClip("noise", AudioMixer.SampleRate, samples);
        for (int i = 0; i < Voices; i++)
        {
            var obj = new SceneObject(world, $"Speaker {i}");
            obj.Transform.Position = new Vector3(MathF.Cos(i) * (2 + i % 7), 1, MathF.Sin(i) * (2 + i % 7));
            var source = obj.AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.spatialBlend = 1;
            source.pitch = 0.8f + 0.02f * i;
            source.maxDistance = 40;
            source.Play();
        }
        world.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public float MixOneFrame()
    {
        audio.Render(frame);
        return frame[0];
    }
}
