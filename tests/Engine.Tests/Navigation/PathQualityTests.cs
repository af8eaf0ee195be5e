/*
 * Bakes a room, asks the mesh for paths across it and judges each one in two ways. The length must
 * lie within five percent of the one VisibilityGraph finds for the same obstacles and radius, and
 * AssertKeepsOutOfObstacles walks the corners to see that no box is crossed. One test takes fixed
 * trips through named rooms, the other random trips through rooms made from a seed. Plan points
 * are Vector2 values whose Y holds the world's z.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Paths on the baked mesh against the exact shortest paths of an agent of the same radius.</summary>
public sealed class PathQualityTests
{
    /// <summary>
    /// The keys must match the level names in the test data, or the lookup throws. Factories are
    /// stored because a TestLevel is mutable, so each case builds its own.
    /// </summary>
    private static readonly Dictionary<string, Func<TestLevel>> Levels = new()
    {
        ["L corridor"] = TestLevel.LCorridor,
        ["pillar room"] = TestLevel.PillarRoom,
        ["wall with gap"] = TestLevel.WallWithGap,
    };

    [Theory]
    [InlineData("L corridor", 1.2f, 1.2f, 12.8f, 12.8f)]
    [InlineData("L corridor", 12.8f, 1f, 1f, 1.2f)]
    [InlineData("pillar room", 1f, 1f, 13f, 11f)]
    [InlineData("pillar room", 1f, 6f, 13f, 6f)]
    [InlineData("pillar room", 3.3f, 1f, 3.3f, 11f)]
    [InlineData("pillar room", 8f, 1f, 4.6f, 11f)]
    [InlineData("pillar room", 13f, 8f, 1f, 8.3f)]
    [InlineData("wall with gap", 1f, 1f, 11f, 1f)]
    [InlineData("wall with gap", 3f, 5f, 9f, 5f)]
    [InlineData("wall with gap", 5f, 9f, 7f, 8.2f)]
    public void Path_is_within_five_percent_of_the_shortest(string levelName, float sx, float sz, float ex, float ez)
    {
        TestLevel level = Levels[levelName]();
        // One settings object serves both the bake and the expected length, so both use the same
        // agent radius.
        var settings = new NavBakeSettings();
        var query = new NavMeshQuery(level.Bake(settings));
        var path = new NavPath();

        PathStatus status = query.FindPath(new Vector3(sx, 0f, sz), new Vector3(ex, 0f, ez), path);

        Assert.Equal(PathStatus.Complete, status);
        float expected = VisibilityGraph.ShortestLength(level, settings.AgentRadius, new Vector2(sx, sz), new Vector2(ex, ez));
        Assert.InRange(path.Length, expected * 0.95f, expected * 1.05f);
        AssertKeepsOutOfObstacles(level, path);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_through_a_cluttered_room_are_within_five_percent_of_the_shortest(int seed)
    {
        // Twenty boxes of random size scattered over a 20 x 20 m room; many random trips across it.
        var random = new Random(seed);
        var level = new TestLevel().Floor(0f, 0f, 20f, 20f).Enclose();
        for (int i = 0; i < 20; i++)
        {
            float x = Snap(random.NextSingle() * 17f + 1f), z = Snap(random.NextSingle() * 17f + 1f);
            level.Wall(x, z, x + Snap(0.3f + random.NextSingle() * 2f), z + Snap(0.3f + random.NextSingle() * 2f));
        }
        var settings = new NavBakeSettings();
        var query = new NavMeshQuery(level.Bake(settings));
        var path = new NavPath();
        // Obstacles include the enclosing walls. The extra 0.2 m keeps trip ends off the very
        // border of the walkable area, where a baked mesh and the exact shapes can disagree.
        var clearance = level.Obstacles.Select(o => o.Grow(settings.AgentRadius + 0.2f)).ToList();

        int trips = 0;
        // Rejected draws do not count, so each seed checks 25 trips that can be walked.
        while (trips < 25)
        {
            var start = new Vector2(random.NextSingle() * 18f + 1f, random.NextSingle() * 18f + 1f);
            var end = new Vector2(random.NextSingle() * 18f + 1f, random.NextSingle() * 18f + 1f);
            if (clearance.Any(r => r.ContainsStrictly(start.X, start.Y) || r.ContainsStrictly(end.X, end.Y)))
                continue;
            // An infinite length means that boxes shut the two points off from each other, so
            // there is nothing to compare. The route only serves the failure message.
            var (expected, route) = VisibilityGraph.ShortestRoute(level, settings.AgentRadius, start, end);
            if (float.IsPositiveInfinity(expected))
                continue;
            trips++;

            Assert.Equal(PathStatus.Complete, query.FindPath(new Vector3(start.X, 0f, start.Y), new Vector3(end.X, 0f, end.Y), path));
            Assert.True(path.Length >= expected * 0.95f && path.Length <= expected * 1.05f,
                $"From {start} to {end} the path is {path.Length:F2} m through {string.Join(" ", path.Corners.ToArray())}; " +
                $"the shortest is {expected:F2} m through {string.Join(" ", route)}.");
            AssertKeepsOutOfObstacles(level, path);
        }
    }

    private static float Snap(float value) => MathF.Round(value * 10f) / 10f;

    // A path that cuts a corner would still be short, so also walk it and look for points inside a box.
    internal static void AssertKeepsOutOfObstacles(TestLevel level, NavPath path)
    {
        ReadOnlySpan<Vector3> corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            // Takes about a hundred samples per leg, so their spacing grows with the leg: 0.1 m on
            // one of 10 m.
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                Vector3 p = Vector3.Lerp(corners[i - 1], corners[i], t);
                foreach (Rect obstacle in level.Obstacles)
                    Assert.False(obstacle.ContainsStrictly(p.X, p.Z), $"The path passes through the obstacle {obstacle} at {p}.");
            }
        }
    }
}
