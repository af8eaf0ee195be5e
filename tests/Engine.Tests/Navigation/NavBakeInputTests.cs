using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>How the bake reads its input: which way faces point, and what a transform does to them.</summary>
public sealed class NavBakeInputTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, 1f, -1f)]
    [InlineData(1f, -1f, 1f)]
    public void Mirrored_box_keeps_its_top_walkable(float sx, float sy, float sz)
    {
        var input = new NavBakeInput();
        input.AddBox(Matrix4x4.CreateScale(6f * sx, 0.2f * sy, 6f * sz) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f), true);

        var query = new NavMeshQuery(NavMeshBaker.Bake(input, new NavBakeSettings()));

        Assert.True(query.SamplePosition(new Vector3(0f, 0f, 0f), 0.1f, out NavHit hit));
        Assert.Equal(0f, hit.Position.Y, 0.06f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_walkable_faces_turned_up_become_floor(bool clockwiseFromAbove, bool walkable)
    {
        // Two triangles of a 6 x 6 m square at y = 0, wound counter-clockwise seen from above unless asked.
        Vector3 a = new(-3f, 0f, -3f), b = new(-3f, 0f, 3f), c = new(3f, 0f, 3f), d = new(3f, 0f, -3f);
        var input = new NavBakeInput();
        input.Add(clockwiseFromAbove ? new NavTriangle(a, c, b, true) : new NavTriangle(a, b, c, true));
        input.Add(clockwiseFromAbove ? new NavTriangle(a, d, c, true) : new NavTriangle(a, c, d, true));

        var query = new NavMeshQuery(NavMeshBaker.Bake(input, new NavBakeSettings()));

        Assert.Equal(walkable, query.SamplePosition(Vector3.Zero, 0.1f, out _));
    }
}
