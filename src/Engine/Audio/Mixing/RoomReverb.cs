using System.Runtime.CompilerServices;

namespace Engine.Audio.Mixing;

/// <summary>
/// The room every placed sound is sent to, in stereo: eight damped feedback combs into four allpasses a
/// side, the right side's lines a little longer so the tail is wide. How long it rings (<see cref="Decay"/>)
/// and how dull the tail turns (<see cref="Damping"/>) may change while it plays: a cellar rings, a bedroom
/// is all but dry.
/// </summary>
public sealed class RoomReverb
{
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllpassLengths = [556, 441, 341, 225];
    const int Spread = 23;
    const float InputGain = 0.05f;

    readonly Line[] left;
    readonly Line[] right;

    /// <summary>Feedback of the combs, 0 to 0.98: about 0.7 a small dry room, 0.93 a stone cellar.</summary>
    public float Decay { get; set; } = 0.8f;

    /// <summary>How quickly the highs die in the tail: 0 bright, 1 dull.</summary>
    public float Damping { get; set; } = 0.4f;

    public RoomReverb()
    {
        left = Lines(0);
        right = Lines(Spread);
    }

    static Line[] Lines(int extra)
    {
        var lines = new Line[CombLengths.Length + AllpassLengths.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            int length = i < CombLengths.Length ? CombLengths[i] : AllpassLengths[i - CombLengths.Length];
            lines[i] = new Line(length + extra);
        }
        return lines;
    }

    /// <summary>Seconds the tail takes to fall by 60 dB at the present decay.</summary>
    public double TailSeconds => Decay <= 0 ? 0 : Math.Log(0.001) / Math.Log(Math.Min(Decay, 0.98)) * CombLengths[^1] / AudioMixer.SampleRate;

    /// <summary>Adds the room's answer to <paramref name="send"/> into the left and right buffers.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> outLeft, Span<float> outRight)
    {
        float feedback = Math.Clamp(Decay, 0f, 0.98f);
        float damping = Math.Clamp(Damping, 0f, 1f);
        Side(left, send, outLeft, feedback, damping);
        Side(right, send, outRight, feedback, damping);
    }

    /// <summary>Silences the tail (a new level starts in a quiet room).</summary>
    public void Clear()
    {
        foreach (var line in left)
            line.Clear();
        foreach (var line in right)
            line.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Side(Line[] lines, ReadOnlySpan<float> send, Span<float> output, float feedback, float damping)
    {
        int n = send.Length;
        Span<float> room = stackalloc float[n];
        room.Clear();
        for (int c = 0; c < CombLengths.Length; c++)
        {
            var line = lines[c];
            var memory = line.Memory;
            int position = line.Position;
            float store = line.Store;
            for (int i = 0; i < n; i++)
            {
                float delayed = memory[position];
                store = delayed * (1 - damping) + store * damping;
                memory[position] = send[i] * InputGain + store * feedback;
                if (++position == memory.Length) position = 0;
                room[i] += delayed;
            }
            line.Position = position;
            line.Store = Flush(store);
        }
        for (int a = CombLengths.Length; a < lines.Length; a++)
        {
            var line = lines[a];
            var memory = line.Memory;
            int position = line.Position;
            for (int i = 0; i < n; i++)
            {
                float delayed = memory[position];
                memory[position] = room[i] + delayed * 0.5f;
                room[i] = delayed - room[i];
                if (++position == memory.Length) position = 0;
            }
            line.Position = position;
        }
        for (int i = 0; i < n; i++)
            output[i] += room[i];
    }

    // A tail dying away into denormal numbers would slow the mix to a crawl.
    static float Flush(float value) => MathF.Abs(value) < 1e-20f ? 0f : value;

    sealed class Line(int length)
    {
        public readonly float[] Memory = new float[length];
        public int Position;
        public float Store;

        public void Clear()
        {
            Array.Clear(Memory);
            Position = 0;
            Store = 0;
        }
    }
}
