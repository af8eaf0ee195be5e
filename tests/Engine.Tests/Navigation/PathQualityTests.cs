using System.Numerics;
using Hushfall.Engine.Navigation;

namespace Hushfall.Engine.Tests.Navigation;

/// <summary>Paths on the baked mesh against the exact shortest paths of an agent of the same radius.</summary>
public sealed class PathQualityTests
{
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
        var settings = new NavBakeSettings();
        var query = new NavMeshQuery(level.Bake(settings));
        var path = new NavPath();

        PathStatus status = query.FindPath(new Vector3(sx, 0f, sz), new Vector3(ex, 0f, ez), path);

        Assert.Equal(PathStatus.Complete, status);
        float expected = VisibilityGraph.ShortestLength(level, settings.AgentRadius, new Vector2(sx, sz), new Vector2(ex, ez));
        Assert.InRange(path.Length, expected * 0.95f, expected * 1.05f);
        AssertKeepsOutOfObstacles(level, path);
    }

    // A path that cuts a corner would still be short, so also walk it and look for points inside a box.
    internal static void AssertKeepsOutOfObstacles(TestLevel level, NavPath path)
    {
        ReadOnlySpan<Vector3> corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                Vector3 p = Vector3.Lerp(corners[i - 1], corners[i], t);
                foreach (Rect obstacle in level.Obstacles)
                    Assert.False(obstacle.ContainsStrictly(p.X, p.Z), $"The path passes through the obstacle {obstacle} at {p}.");
            }
        }
    }
}
