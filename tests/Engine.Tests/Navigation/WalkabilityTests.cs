/*
 * Builds small levels around one feature each, bakes them and checks through path and sample
 * queries where the agent can go. A blocked way shows as a partial path, and floor left out of the
 * mesh as a sample that finds nothing. The step, slope and storey levels run along x with the
 * change of height starting at x = 0, so their path queries can share the start point Below.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>What the bake lets the agent walk on: steps, ledges, slopes, low clearance, storeys.</summary>
public sealed class WalkabilityTests
{
    private static readonly Vector3 Below = new(-3f, 0f, 1.5f);

    /// <summary>
    /// The cases put the default climb limit between 0.35 and 0.5 m.
    /// </summary>
    [Theory]
    [InlineData(0.2f, PathStatus.Complete)]
    [InlineData(0.35f, PathStatus.Complete)]
    [InlineData(0.5f, PathStatus.Partial)]
    [InlineData(1.0f, PathStatus.Partial)]
    public void Steps_up_to_the_climb_height_connect_and_higher_ledges_do_not(float rise, PathStatus expected)
    {
        // Three steps of the given rise, 0.6 m deep, then a landing.
        var level = new TestLevel().Floor(-6f, 0f, 0f, 3f);
        for (int i = 1; i <= 3; i++)
            level.Platform((i - 1) * 0.6f, 0f, i * 0.6f, 3f, rise * i);
        // The landing is a fourth rise up: with steps of 0.35 m it lies at 1.4 m.
        level.Platform(1.8f, 0f, 6f, 3f, rise * 4);
        var query = new NavMeshQuery(level.Bake());
        var path = new NavPath();

        PathStatus status = query.FindPath(Below, new Vector3(4f, rise * 4, 1.5f), path);

        Assert.Equal(expected, status);
        // When the first step is too high, the agent gets no further than the lower floor, which
        // ends at x = 0.
        if (expected == PathStatus.Complete)
            Assert.Equal(rise * 4, path.End.Y, 0.06f);
        else
            Assert.True(path.End.X < 0f, $"A partial path should stop on the lower floor, not at {path.End}.");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(65f, false)]
    public void Slopes_steeper_than_the_limit_are_not_walkable(float degrees, bool walkable)
    {
        const float height = 1.5f;
        // The height is fixed, so a steeper ramp is shorter: 4.12 m at 20 degrees, 1.26 m at 50.
        float run = height / MathF.Tan(degrees * MathF.PI / 180f);
        var level = new TestLevel().Floor(-6f, 0f, 0f, 3f)
            .Ramp(0f, 0f, run, height, 0f, 3f)
            .Platform(run, 0f, run + 4f, 3f, height);
        var query = new NavMeshQuery(level.Bake(new NavBakeSettings { MaxSlopeDegrees = 45f }));
        var path = new NavPath();

        PathStatus status = query.FindPath(Below, new Vector3(run + 2f, height, 1.5f), path);
        // The middle of the ramp is 0.75 m above the floor and as far below the landing, so within
        // 0.2 m only the ramp itself can answer.
        bool onSlope = query.SamplePosition(new Vector3(run * 0.5f, height * 0.5f, 1.5f), 0.2f, out _);

        Assert.Equal(walkable ? PathStatus.Complete : PathStatus.Partial, status);
        Assert.Equal(walkable, onSlope);
    }

    [Theory]
    [InlineData(0.7f, false)]
    [InlineData(1.5f, false)]
    [InlineData(2.2f, true)]
    public void Floor_under_something_lower_than_the_agent_is_left_out(float underside, bool walkable)
    {
        var level = new TestLevel().Floor(0f, 0f, 10f, 10f).Table(3f, 3f, 7f, 6f, underside);
        var query = new NavMeshQuery(level.Bake());

        // The table's edges are at least 1.5 m away and its top is more than 0.5 m up, so the
        // sample cannot find open floor or the table top instead.
        bool found = query.SamplePosition(new Vector3(5f, 0f, 4.5f), 0.5f, out NavHit hit);

        Assert.Equal(walkable, found);
        if (walkable)
            Assert.Equal(0f, hit.Position.Y, 0.06f);
    }

    // A lower floor at 0, a ramp up to an upper floor at 2.5, and a cellar floor under the upper floor that
    // nothing joins to the rest.
    private static TestLevel TwoStoreys()
        => new TestLevel().Floor(-6f, 0f, 0f, 3f)
            .Ramp(0f, 0f, 8f, 2.5f, 0f, 3f)
            .Platform(8f, 0f, 14f, 3f, 2.5f)
            .Platform(8f, 0f, 14f, 3f, 0f);

    [Fact]
    public void Ramp_joins_the_storeys_with_a_path_as_long_as_the_walk()
    {
        var query = new NavMeshQuery(TwoStoreys().Bake());
        var path = new NavPath();

        PathStatus status = query.FindPath(Below, new Vector3(11f, 2.5f, 1.5f), path);

        Assert.Equal(PathStatus.Complete, status);
        // Floor from x = -3 to 0, the ramp's slant of 8.38 m, then upstairs from 8 to 11: 14.38 m
        // in all.
        float walk = 3f + MathF.Sqrt(8f * 8f + 2.5f * 2.5f) + 3f;
        Assert.InRange(path.Length, walk * 0.95f, walk * 1.05f);
        Assert.Equal(2.5f, path.End.Y, 0.06f);
    }

    /// <summary>
    /// Both floors cover x = 11. Asked at 0.3, the lower is 0.3 m away and the upper 2.2 m, outside
    /// the 1 m radius.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(2.8f, 2.5f)]
    public void Overlapping_storeys_are_told_apart_by_height(float askedY, float floorY)
    {
        var query = new NavMeshQuery(TwoStoreys().Bake());

        Assert.True(query.SamplePosition(new Vector3(11f, askedY, 1.5f), 1f, out NavHit hit));

        Assert.Equal(floorY, hit.Position.Y, 0.06f);
        Assert.Equal(askedY - floorY, hit.Distance, 0.06f);
    }

    [Fact]
    public void Floor_that_nothing_joins_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var query = new NavMeshQuery(TwoStoreys().Bake());
        var path = new NavPath();

        PathStatus status = query.FindPath(Below, new Vector3(11f, 0f, 1.5f), path);

        // The cellar floor is not reachable; the nearest reachable point is right above it, upstairs.
        Assert.Equal(PathStatus.Partial, status);
        // The upper floor is 2.5 m from the asked end, the ramp's top 3.9 m.
        Assert.Equal(new Vector3(11f, 2.5f, 1.5f), path.End, new Vector3Comparer(0.06f));
    }
}
