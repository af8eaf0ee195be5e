using Engine.Input;
using Engine.Runtime;

namespace Engine.Hosting.Replays;

/// <summary>
/// Plays a replay back: puts each recorded frame's input in place of the devices', compares the state
/// hash after every whole second with the recorded one, and asks the world to quit after the last frame.
/// </summary>
public sealed class ReplayPlayer : WorldSystem, IInputTap
{
    readonly Replay replay;

    public ReplayPlayer(Replay replay) => this.replay = replay;

    /// <summary>Frames played so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The first second whose state hash differed from the recording, or null.</summary>
    public int? FirstDifference { get; private set; }

    public bool Finished => Frames >= replay.Frames.Count;

    /// <summary>Sets up playback in a session whose first scene is not loaded yet.</summary>
    public static ReplayPlayer Attach(GameSession session, Replay replay)
    {
        var player = new ReplayPlayer(replay);
        session.World.AddSystem(player);
        session.Input.Tap = player;
        return player;
    }

    public void BeforeFeeds(RawInput raw)
    {
        if (!Finished)
            replay.Frames[Frames].ApplyDevices(raw);
    }

    public void Settled(InputFrame frame)
    {
        if (!Finished)
            replay.Frames[Frames].ApplyFrame(frame);
    }

    protected internal override void OnFrameEnd()
    {
        if (Finished)
            return;
        Frames++;
        if (Frames % ReplayFile.FramesPerSecond == 0 && FirstDifference is null)
        {
            int second = Frames / ReplayFile.FramesPerSecond;
            if (second <= replay.Hashes.Count && StateHash.Of(World) != replay.Hashes[second - 1])
                FirstDifference = second;
        }
        if (Finished || FirstDifference != null)
            World.Quit();
    }

    /// <summary>The verdict: 0 when every second matched, 1 at a difference or an unfinished playback; and its line.</summary>
    public (int ExitCode, string Message) Verdict(string path)
    {
        if (FirstDifference is { } second)
            return (1, $"replay {path}: the game's state differs from the recording at second {second}");
        if (!Finished)
            return (1, $"replay {path}: stopped at frame {Frames} of {replay.Frames.Count}, before the recording's end");
        return (0, $"replay {path}: all {replay.Hashes.Count} seconds match the recording");
    }
}
