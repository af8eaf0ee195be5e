/*
 * Checks the answers of NavMeshQuery and NavPath at their limits: ends that cannot be reached,
 * starts off the mesh, point sampling, raycasts and remaining distance. Several tests share the
 * Island mesh, baked once, each with its own query and path; the others bake a level that suits
 * them. Expected border points lie 0.4 m, the agent's radius, inside a slab's edge or a wall's
 * face, and the looser tolerances leave room for the bake's rounding.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Path and point queries: complete, partial and invalid answers, nearest points, distances.</summary>
public sealed class PathQueryTests
{
    // A 10 x 10 m floor with open edges (drops all round), and a 3 x 3 m island 3 m east of it.
    private static readonly NavMesh Island = new TestLevel().Floor(0f, 0f, 10f, 10f).Platform(13f, 0f, 16f, 3f, 0f).Bake();

    [Fact]
    public void Unreachable_end_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var query = new NavMeshQuery(Island);
        var path = new NavPath();

        PathStatus status = query.FindPath(new Vector3(2f, 0f, 2f), new Vector3(14.5f, 0f, 1.5f), path);

        // The floor's edge, pulled back by the agent radius, is where it gets closest.
        Assert.Equal(PathStatus.Partial, status);
        Assert.Equal(path.Status, status);
        // The floor ends at x = 10, less 0.4 m gives 9.6. The island lies due east, so z stays at
        // the asked end's 1.5.
        Assert.Equal(new Vector3(9.6f, 0f, 1.5f), path.End, new Vector3Comparer(0.12f));
        Assert.Equal(new Vector3(2f, 0f, 2f), path.Corners[0], new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// An end 30 m past the north edge still gives a path, to z = 10 - 0.4 = 9.6; it is a start off
    /// the mesh that makes a query invalid.
    /// </summary>
    [Fact]
    public void End_far_off_the_mesh_is_partial_too()
    {
        var query = new NavMeshQuery(Island);
        var path = new NavPath();

        Assert.Equal(PathStatus.Partial, query.FindPath(new Vector3(2f, 0f, 2f), new Vector3(5f, 0f, 40f), path));
        Assert.Equal(new Vector3(5f, 0f, 9.6f), path.End, new Vector3Comparer(0.12f));
    }

    /// <summary>
    /// The first start lies beside the floor, the second right over it but 6 m up, so height counts
    /// too.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 5f)]
    [InlineData(5f, 6f, 5f)]
    public void Start_off_the_mesh_is_invalid_and_leaves_no_corners(float x, float y, float z)
    {
        var query = new NavMeshQuery(Island);
        var path = new NavPath();
        // Fills the path first, so that the zero corner count below proves the failed query
        // cleared the old corners.
        query.FindPath(new Vector3(2f, 0f, 2f), new Vector3(8f, 0f, 8f), path);

        Assert.Equal(PathStatus.Invalid, query.FindPath(new Vector3(x, y, z), new Vector3(8f, 0f, 8f), path));
        Assert.Equal(PathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// From x = 11 the floor's border at 9.6 is 1.4 m away: radius 2 finds it, radius 1 does not.
    /// From x = 11.8 the island's border at 13.4 is nearer (1.6 m) than the floor's (2.2 m). Radius
    /// 0 still finds a point that is on the mesh.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 5f, 1f, true, 5f, 5f, 0.5f)]
    [InlineData(5f, 0f, 5f, 0f, true, 5f, 5f, 0f)]
    [InlineData(11f, 0f, 5f, 2f, true, 9.6f, 5f, 1.4f)]
    [InlineData(11f, 0f, 5f, 1f, false, 0f, 0f, 0f)]
    [InlineData(11.8f, 0f, 1.5f, 2f, true, 13.4f, 1.5f, 1.6f)]
    [InlineData(5f, 3f, 5f, 2f, false, 0f, 0f, 0f)]
    public void Sample_finds_the_nearest_point_within_the_radius(float x, float y, float z, float radius,
        bool found, float hitX, float hitZ, float distance)
    {
        var query = new NavMeshQuery(Island);

        bool hit = query.SamplePosition(new Vector3(x, y, z), radius, out NavHit result);

        Assert.Equal(found, hit);
        if (!found)
            return;
        Assert.Equal(new Vector3(hitX, 0f, hitZ), result.Position, new Vector3Comparer(0.12f));
        Assert.Equal(distance, result.Distance, 0.12f);
        Assert.InRange(result.Polygon, 0, Island.PolygonCount - 1);
    }

    [Fact]
    public void Remaining_distance_runs_from_the_walker_along_the_corners_left()
    {
        var query = new NavMeshQuery(TestLevel.LCorridor().Bake());
        var path = new NavPath();
        query.FindPath(new Vector3(1.2f, 0f, 1.2f), new Vector3(12.8f, 0f, 12.8f), path);
        ReadOnlySpan<Vector3> corners = path.Corners;
        Assert.True(corners.Length >= 3, "The L corridor's path should bend.");

        Vector3 halfway = Vector3.Lerp(corners[0], corners[1], 0.5f);
        float rest = path.Length - Vector3.Distance(corners[0], corners[1]) * 0.5f;

        // The second argument is the index of the next corner to reach; one past the last means
        // nothing is left.
        Assert.Equal(path.Length, path.RemainingDistance(corners[0], 1), 1e-3f);
        Assert.Equal(rest, path.RemainingDistance(halfway, 1), 1e-3f);
        Assert.Equal(0f, path.RemainingDistance(path.End, corners.Length));
    }

    [Fact]
    public void Path_along_a_straight_diagonal_corridor_has_no_bends()
    {
        // A 2 m wide corridor turned 30 degrees off the grid, 16 m long: the grid's stair steps along its
        // walls must not show in the path.
        var input = new NavBakeInput();
        Matrix4x4 turn = Matrix4x4.CreateRotationY(MathF.PI / 6f);
        // Matrices apply left to right: scale a unit cube, move it, then turn it about the world's
        // origin. The slab's top lands at y = -0.1 + 0.1 = 0.
        input.AddBox(Matrix4x4.CreateScale(16f, 0.2f, 2f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f) * turn, true);
        input.AddBox(Matrix4x4.CreateScale(16f, 2.5f, 0.2f) * Matrix4x4.CreateTranslation(0f, 1.25f, 0.9f) * turn, false);
        input.AddBox(Matrix4x4.CreateScale(16f, 2.5f, 0.2f) * Matrix4x4.CreateTranslation(0f, 1.25f, -0.9f) * turn, false);
        var query = new NavMeshQuery(NavMeshBaker.Bake(input, new NavBakeSettings()));
        var path = new NavPath();
        // Both ends sit 0.3 m off the centre line, within the 0.4 m the walls' inner faces at 0.8
        // m leave the agent, so a straight 14 m line is possible.
        Vector3 start = Vector3.Transform(new Vector3(-7f, 0f, 0.3f), turn);
        Vector3 end = Vector3.Transform(new Vector3(7f, 0f, 0.3f), turn);

        Assert.Equal(PathStatus.Complete, query.FindPath(start, end, path));

        Assert.Equal(2, path.CornerCount);
        Assert.Equal(14f, path.Length, 0.01f);
    }

    [Theory]
    [InlineData(3f, 5f, 9f, 5f, true, 5.5f)]
    [InlineData(3f, 8.3f, 9f, 8.3f, false, 0f)]
    [InlineData(9f, 8.3f, 3f, 8.3f, false, 0f)]
    [InlineData(9f, 3f, 9f, 6f, false, 0f)]
    [InlineData(2f, 2f, 2f, 12f, true, 9.4f)]
    public void Raycast_stops_where_the_line_leaves_the_walkable_area(float sx, float sz, float ex, float ez, bool blocked, float stopAt)
    {
        // The room split by a wall at x = 6 with its gap from z = 7.6 to 9.0 (open from 8.0 to 8.6 for the agent).
        var query = new NavMeshQuery(TestLevel.WallWithGap().Bake());

        bool hit = query.Raycast(new Vector3(sx, 0f, sz), new Vector3(ex, 0f, ez), out NavHit result);

        Assert.Equal(blocked, hit);
        if (blocked)
        {
            // The line meets the border pulled back by the radius: at x = 5.5 before the wall, z = 9.4 short of the north wall.
            float reached = sx == ex ? result.Position.Z : result.Position.X;
            Assert.Equal(stopAt, reached, 0.06f);
            // Distance is measured from the start: 5.5 - 3 = 2.5 in the first case, 9.4 - 2 = 7.4
            // in the last.
            Assert.Equal(MathF.Abs(stopAt - (sx == ex ? sz : sx)), result.Distance, 0.06f);
        }
        else
        {
            // An unhindered ray returns false but still fills in the hit, with the end point.
            Assert.Equal(new Vector3(ex, 0f, ez), result.Position, new Vector3Comparer(1e-3f));
        }
    }
}
