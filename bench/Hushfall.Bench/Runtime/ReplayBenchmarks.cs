using System.IO.Compression;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting.Replays;
using Engine.Input;
using Hushfall.Game.Controls;

namespace Hushfall.Bench.Runtime;

/// <summary>
/// A minute of a replay (3600 frames) written as the recorder writes it: a player walking, turning the
/// mouse every frame, sprinting now and then and pressing the use key, with a state hash each second.
/// The size of the minute is printed at set-up ("// replay: N bytes a minute").
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private readonly InputFrame frame = new();
    private readonly RawInput raw = new();

    [GlobalSetup]
    public void Setup() => Console.WriteLine($"// replay: {RecordMinute()} bytes a minute");

    [Benchmark]
    public long RecordMinute()
    {
        using var file = new MemoryStream();
        using (var body = new BinaryWriter(new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true)))
        {
            var random = new Random(4);
            for (int i = 0; i < 3600; i++)
            {
                frame.Clear();
                raw.MouseDelta = new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 2 - 1);
                raw.MousePosition = new Vector2(640, 360);
                raw.PointerLocked = true;
                raw.Keys[(int)Key.W] = i % 600 < 420;
                raw.Keys[(int)Key.LeftShift] = i % 900 > 700;
                raw.Keys[(int)Key.E] = i % 240 == 0;
                frame.AddAxis(InputNames.Vertical, raw.Keys[(int)Key.W] ? 1 : 0);
                frame.AddAxis("Mouse X", raw.MouseDelta.X * 0.1f);
                frame.AddAxis("Mouse Y", raw.MouseDelta.Y * 0.1f);
                if (raw.Keys[(int)Key.LeftShift])
                    frame.PressButton("Sprint");
                ReplayFrame.Write(body, frame, raw);
                if ((i + 1) % 60 == 0)
                {
                    body.Write(ReplayFile.HashRecord);
                    body.Write((i + 1) / 60);
                    body.Write((ulong)random.NextInt64());
                }
            }
        }
        return file.Length;
    }
}
