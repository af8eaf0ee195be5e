namespace Engine.Hosting.Replays;

/// <summary>A replay read into memory: its start, the input of every frame and the state hash of every whole second.</summary>
public sealed record Replay(ReplayStart Start, IReadOnlyList<ReplayFrame> Frames, IReadOnlyList<ulong> Hashes)
{
    public float Seconds => Frames.Count / (float)ReplayFile.FramesPerSecond;
}
