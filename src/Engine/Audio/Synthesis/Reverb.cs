using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>A small room: eight damped feedback combs into four allpasses (the classic Schroeder-Moorer layout).</summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];

    // All delay lines share one array; each line is a slice [start, start + length) with its own write position.
    private readonly float[] memory;
    private readonly int[] start;
    private readonly int[] length;
    private readonly int[] position;
    private readonly float[] combStore;
    private readonly float feedback;
    private readonly float damping;

    /// <param name="size">0 a cupboard, 1 a stairwell; scales delays and decay together.</param>
    /// <param name="damping">How quickly the highs die in the tail (0 bright, 1 dull).</param>
    public Reverb(float size, float damping)
    {
        float scale = 0.45f + 0.75f * size;
        int lines = CombLengths.Length + AllpassLengths.Length;
        start = new int[lines];
        length = new int[lines];
        position = new int[lines];
        int total = 0;
        for (int l = 0; l < lines; l++)
        {
            length[l] = (int)((l < CombLengths.Length ? CombLengths[l] : AllpassLengths[l - CombLengths.Length]) * scale);
            start[l] = total;
            total += length[l];
        }
        memory = new float[total];
        combStore = new float[CombLengths.Length];
        feedback = 0.7f + 0.28f * size;
        this.damping = damping;
    }

    /// <summary>Seconds the tail takes to fall by 60 dB, roughly: how much of a loop's end must ring into its start.</summary>
    public double TailSeconds => Math.Log(0.001) / Math.Log(feedback) * length[CombLengths.Length - 1] / Dsp.Rate;

    /// <summary>Adds the room to a one-shot in place; the buffer should already hold room for the tail.</summary>
    public void Apply(float[] buffer, float wet)
    {
        var room = new float[buffer.Length];
        Run(buffer, room);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] += wet * room[i];
    }

    /// <summary>Adds the room to a loop so that the tail of its end rings on into its start.</summary>
    public void ApplyCyclic(float[] buffer, float wet)
    {
        int warmUp = Math.Min(buffer.Length, Dsp.Samples(TailSeconds));
        Run(buffer.AsSpan(buffer.Length - warmUp), new float[warmUp]);
        Apply(buffer, wet);
    }

    /// <summary>Runs a block through the room, one delay line at a time so that each line's state stays in registers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(ReadOnlySpan<float> input, Span<float> room)
    {
        for (int c = 0; c < CombLengths.Length; c++)
        {
            Span<float> line = memory.AsSpan(start[c], length[c]);
            int position = this.position[c];
            float store = combStore[c];
            for (int i = 0; i < input.Length; i++)
            {
                float output = line[position];
                store = output * (1 - damping) + store * damping;
                line[position] = input[i] * 0.03f + store * feedback;
                if (++position == line.Length) position = 0;
                room[i] += output;
            }
            this.position[c] = position;
            combStore[c] = store;
        }
        for (int a = CombLengths.Length; a < start.Length; a++)
        {
            Span<float> line = memory.AsSpan(start[a], length[a]);
            int position = this.position[a];
            for (int i = 0; i < room.Length; i++)
            {
                float delayed = line[position];
                line[position] = room[i] + delayed * 0.5f;
                room[i] = delayed - room[i];
                if (++position == line.Length) position = 0;
            }
            this.position[a] = position;
        }
    }
}
