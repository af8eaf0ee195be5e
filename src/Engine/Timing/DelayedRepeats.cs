using Engine.Runtime;

namespace Engine.Timing;

/// <summary>
/// Actions that follow a request by fixed delays, every time it is made. Asked on every frame for a
/// while, each action runs on every frame its delay later: once a frame however many requests fall due
/// together, the longest delay first (the order the requests were made in). The requests are kept as runs
/// of consecutive frames, not one a frame, and one sequence of the owner carries them all, so asking every
/// frame for minutes keeps the state small. Like the owner's sequences, they end when its object is
/// switched off.
/// </summary>
public sealed class DelayedRepeats
{
    sealed class Line(float delay, Action action)
    {
        public readonly float Delay = delay;
        public readonly Action Action = action;
        // Runs of due times, oldest first: (first due, last due).
        public readonly List<(double First, double Last)> Runs = new();
    }

    readonly Component owner;
    readonly Line[] lines;
    long lastAsked = long.MinValue;
    bool carried;

    public DelayedRepeats(Component owner, params (float Delay, Action Action)[] actions)
    {
        this.owner = owner;
        lines = actions.OrderByDescending(a => a.Delay).Select(a => new Line(a.Delay, a.Action)).ToArray();
    }

    /// <summary>Requests still waiting, counted as runs of frames (for tests and benchmarks).</summary>
    public int PendingRuns => lines.Sum(l => l.Runs.Count);

    /// <summary>Asks for every action, each its delay from now; asking again in the same frame adds nothing.</summary>
    public void Ask()
    {
        var clock = owner.Time;
        long frame = clock.FrameCount;
        if (frame == lastAsked)
            return;
        bool continues = frame == lastAsked + 1;
        lastAsked = frame;
        foreach (var line in lines)
        {
            double due = clock.Time + line.Delay;
            var runs = line.Runs;
            if (continues && runs.Count > 0)
                runs[^1] = (runs[^1].First, due);
            else
                runs.Add((due, due));
        }
        if (!carried)
        {
            carried = true;
            owner.RunSequence(Carry());
        }
    }

    IEnumerator<Wait> Carry()
    {
        try
        {
            while (PendingRuns > 0)
            {
                yield return Wait.Frame;
                double now = owner.Time.Time;
                foreach (var line in lines)
                {
                    var runs = line.Runs;
                    if (runs.Count == 0 || runs[0].First > now)
                        continue;
                    if (runs[0].Last <= now)
                        runs.RemoveAt(0);
                    line.Action();
                }
            }
        }
        finally
        {
            foreach (var line in lines)
                line.Runs.Clear();
            carried = false;
        }
    }
}
