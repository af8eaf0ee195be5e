using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Random rooms cluttered with boxes of every size: paths keep the agent clear of every box, and no point the mesh gives lies in one.</summary>
public sealed class ClutteredMapTests
{
    // How much of the agent's radius the bake may shave off a clearance: a cell of rounding and a little
    // of the outline's simplification.
    const float CellSlack = 0.14f;

    static TestLevel Room(Random random)
    {
        var level = new TestLevel().Floor(0f, 0f, 20f, 20f).Enclose();
        int boxes = 8 + random.Next(12);
        for (int i = 0; i < boxes; i++)
        {
            // From a slat to a crate stack: 0.1 to 4.5 m a side, some low enough to be a step.
            float w = Snap(0.1f + random.NextSingle() * random.NextSingle() * 4.4f), d = Snap(0.1f + random.NextSingle() * random.NextSingle() * 4.4f);
            float x = Snap(random.NextSingle() * (19.5f - w) + 0.25f), z = Snap(random.NextSingle() * (19.5f - d) + 0.25f);
            float height = random.Next(5) == 0 ? 0.6f + random.NextSingle() : TestLevel.WallHeight;
            level.Wall(x, z, x + w, z + d, height);
        }
        return level;
    }

    static float Snap(float value) => MathF.Round(value * 10f) / 10f;

    static float DistanceToBox(Rect box, Vector2 p)
    {
        float dx = MathF.Max(MathF.Max(box.MinX - p.X, p.X - box.MaxX), 0f);
        float dz = MathF.Max(MathF.Max(box.MinZ - p.Y, p.Y - box.MaxZ), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 60).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryPathSegmentKeepsTheAgentsClearanceFromEveryBox(int seed)
    {
        var random = new Random(seed);
        var level = Room(random);
        var settings = new NavBakeSettings();
        var query = new NavMeshQuery(level.Bake(settings));
        var path = new NavPath();
        float clearance = settings.AgentRadius - CellSlack;
        for (int trip = 0; trip < 30; trip++)
        {
            var start = new Vector3(random.NextSingle() * 19f + 0.5f, 0f, random.NextSingle() * 19f + 0.5f);
            var end = new Vector3(random.NextSingle() * 19f + 0.5f, 0f, random.NextSingle() * 19f + 0.5f);
            if (query.FindPath(start, end, path) == PathStatus.Invalid)
                continue;
            var corners = path.Corners;
            for (int i = 1; i < corners.Length; i++)
                for (float t = 0f; t <= 1f; t += 0.02f)
                {
                    var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                    foreach (var box in level.Obstacles)
                        Assert.True(DistanceToBox(box, new Vector2(p.X, p.Z)) >= clearance,
                            $"seed {seed}: the path {string.Join(" ", corners.ToArray())} comes within {DistanceToBox(box, new Vector2(p.X, p.Z)):F2} m of {box} at {p}");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void NoSampledPointLiesInsideABox(int seed)
    {
        var random = new Random(seed);
        var level = Room(random);
        var query = new NavMeshQuery(level.Bake(new NavBakeSettings()));
        for (int i = 0; i < 200; i++)
        {
            // As a wanderer draws: anywhere in the room at about floor height, inside boxes too.
            var drawn = new Vector3(random.NextSingle() * 20f, random.NextSingle() * 1.5f - 0.5f, random.NextSingle() * 20f);
            if (!query.SamplePosition(drawn, 7f, out var hit))
                continue;
            foreach (var box in level.Obstacles)
                Assert.False(box.ContainsStrictly(hit.Position.X, hit.Position.Z) && hit.Position.Y < 0.5f,
                    $"seed {seed}: {drawn} samples to {hit.Position}, on the floor inside {box}");
        }
    }
}
