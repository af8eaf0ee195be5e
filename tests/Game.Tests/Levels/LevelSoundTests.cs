/*
 * Measures how the House sounds in headless play, once from live mixer samples and once from a
 * recorded wave file. The first test creates a session, ticks the world by hand at 60 frames a
 * second and captures the output with Tape, comparing how long a knock rings in two rooms. The
 * second lets HeadlessHost run the level and checks the file's bytes against the report. Both work
 * in a temporary folder that Dispose deletes.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Audio.Mixing;
using Engine.Hosting;

namespace Hushfall.Game.Tests.Levels;

/// <summary>The shipped levels as they are heard: the House's rooms and a headless recording of a level's sound.</summary>
public sealed class LevelSoundTests : IDisposable
{
    const int House = 2;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-level-sound", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    sealed class Tape : IAudioSink
    {
        /// <summary>
        /// Left and right samples alternate here, so frame n starts at index 2n; Rms below relies
        /// on that layout.
        /// </summary>
        public readonly List<float> Stereo = new();

        public void Write(ReadOnlySpan<float> stereo) => Stereo.AddRange(stereo);
    }

    [Fact]
    public void In_the_House_the_cellar_rings_and_the_bedroom_is_dry()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Headless, DataDir = dataDir };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        Assert.True(session.Start(House));
        var world = session.World;
        var audio = world.System<AudioSystem>()!;
        var player = world.FindByPath("Player")!;
        var knocker = world.FindByPath("Sounds/Board")!.Find<AudioSource>()!;
        knocker.spatialBlend = 1;
        // Only the knock is heard: the drone, the ambience, the enemies and the rest are switched off.
        world.Tick(1f / 60f);
        var sources = new List<AudioSource>();
        world.FindAll(sources);
        foreach (var other in sources.Where(s => s != knocker))
            other.Enabled = false;

        // A knock a metre and a half from the player in the room's middle: what rings on of it.
        double Tail(Vector3 room, string zone)
        {
            player.Transform.Position = room;
            knocker.Transform.Position = room + new Vector3(1.5f, 1.2f, 0);
            // 120 ticks are two seconds: time for the room to follow the moved player and for an
            // earlier knock to fade before the tape goes in.
            for (int i = 0; i < 120; i++)
                world.Tick(1f / 60f);
            Assert.Equal(zone, audio.Room?.SceneObject.Name);
            // The tape is attached after the wait and just before Play, so its first frames hold
            // the start of the knock.
            var tape = new Tape();
            audio.Sink = tape;
            knocker.Play();
            // 90 ticks give 1.5 seconds of sound, enough to cover the late window, which ends at
            // 1.4 seconds.
            for (int i = 0; i < 90; i++)
                world.Tick(1f / 60f);
            audio.Sink = null;
            // The bounds are in frames and are doubled to cover both channels.
            double Rms(int from, int to) => Math.Sqrt(tape.Stereo.Skip(2 * from).Take(2 * (to - from)).Sum(s => (double)s * s) / (2 * (to - from)));
            int rate = AudioMixer.SampleRate;
            // Level from 0.6 to 1.4 seconds divided by the level of the first 0.2. The ratio
            // cancels the knock's own loudness, so the rooms can be compared.
            return Rms(rate * 6 / 10, rate * 14 / 10) / Rms(0, rate / 5);
        }

        double cellar = Tail(new Vector3(0, 0.02f, 14.5f), "Cellar Sound");
        double bedroom = Tail(new Vector3(-6, 0.02f, 9.5f), "Bedroom Sound");
        Assert.True(cellar > 4 * bedroom, $"cellar {cellar:0.0000}, bedroom {bedroom:0.0000}");
    }

    [Fact]
    public void A_headless_run_records_its_sound_to_a_wave_file_and_reports_its_peak_and_loudness_unclipped()
    {
        Directory.CreateDirectory(dataDir);
        string wave = Path.Combine(dataDir, "house.wav");
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = House, Seconds = 4, DataDir = dataDir, AudioRecordFile = wave };
        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);
        Assert.Equal(0, result.ExitCode);

        var bytes = File.ReadAllBytes(wave);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A 44-byte header, then four seconds of frames of 4 bytes, two 16-bit channels each. At a
        // rate of 48000 that would be 768044 bytes.
        Assert.Equal(44 + 4 * 4 * AudioMixer.SampleRate, bytes.Length);
        Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
        short peak = 0;
        for (int i = 44; i < bytes.Length; i += 2)
            peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(bytes, i)));

        using var report = JsonDocument.Parse(result.ReportJson);
        var audio = report.RootElement.GetProperty("audio");
        Assert.Equal(Path.GetFullPath(wave), audio.GetProperty("file").GetString());
        Assert.Equal(4.0, audio.GetProperty("seconds").GetDouble(), 2);
        Assert.Equal(0, audio.GetProperty("clippedSamples").GetInt32());
        double peakDb = audio.GetProperty("peakDb").GetDouble();
        Assert.InRange(peakDb, -60, -1);
        // The file's own peak must agree with the reported one within 0.1 dB; a peak of 16384, for
        // example, is about -6.02 dB.
        Assert.Equal(20 * Math.Log10(peak / 32767.0), peakDb, 0.1);
        Assert.InRange(audio.GetProperty("loudnessLufs").GetDouble(), -60, -10);
        Assert.Contains(report.RootElement.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString()!.StartsWith("Sound recorded: ", StringComparison.Ordinal));
    }
}
