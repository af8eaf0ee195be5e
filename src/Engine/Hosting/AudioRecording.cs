using System.Globalization;
using System.Text.Json;
using Engine.Audio;
using Engine.Audio.Mixing;
using Engine.Logging;
using Engine.Runtime;

namespace Engine.Hosting;

/// <summary>
/// A headless run's sound written to a wave file (--record-audio): the audio system mixes each frame's
/// real time into it, and at the end the file's peak, loudness and clipped samples are logged and go
/// into the run report.
/// </summary>
public sealed class AudioRecording
{
    readonly AudioSystem audio;
    readonly WaveRecorder recorder;

    AudioRecording(AudioSystem audio, WaveRecorder recorder)
    {
        this.audio = audio;
        this.recorder = recorder;
    }

    /// <summary>Starts recording the world's mix into the file; null when the world has no audio system.</summary>
    public static AudioRecording? Attach(GameWorld world, string path)
    {
        if (world.System<AudioSystem>() is not { } audio)
            return null;
        var recording = new AudioRecording(audio, new WaveRecorder(path));
        audio.Sink = recording.recorder;
        return recording;
    }

    public string FullPath => recorder.FullPath;

    public double Seconds => recorder.Seconds;

    public LoudnessMeter Meter => audio.Mixer.Meter;

    /// <summary>Closes the file and logs what it holds: "Sound recorded: FILE, S s, peak P dBFS, loudness L LUFS, N clipped samples".</summary>
    public void Finish(GameLog log)
    {
        if (audio.Sink == recorder)
            audio.Sink = null;
        recorder.Finish();
        var m = Meter;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sound recorded: {FullPath}, {Seconds:0.0} s, peak {Db(LoudnessMeter.Decibels(m.Peak))} dBFS, loudness {Db(m.Integrated)} LUFS " +
            $"(loudest 3 s {Db(m.MaxShortTerm)} LUFS), {m.ClippedSamples} clipped samples"));
    }

    /// <summary>The report's "audio" object (see docs/run-reports.md).</summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        var m = Meter;
        json.WriteStartObject("audio");
        json.WriteString("file", FullPath);
        json.WriteNumber("seconds", Math.Round(Seconds, 3));
        json.WriteNumber("sampleRate", AudioMixer.SampleRate);
        Number(json, "peakDb", LoudnessMeter.Decibels(m.Peak));
        Number(json, "loudnessLufs", m.Integrated);
        Number(json, "maxShortTermLufs", m.MaxShortTerm);
        json.WriteNumber("clippedSamples", m.ClippedSamples);
        json.WriteEndObject();
    }

    // Silence measures as negative infinity, which JSON cannot hold: it is written as null.
    static void Number(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value))
            json.WriteNumber(name, Math.Round(value, 2));
        else
            json.WriteNull(name);
    }

    static string Db(double value) => double.IsFinite(value) ? value.ToString("0.0", CultureInfo.InvariantCulture) : "-inf";
}
