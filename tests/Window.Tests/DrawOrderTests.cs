using System.Numerics;
using Hushfall.Desktop.Rendering;

namespace Hushfall.Window.Tests;

// Draws go nearest first so that what lies behind fails the depth test before it is shaded. A batch is
// measured by the box around its vertices: the sphere around a room's walls reaches through them to the
// eye in the next room, which would put the room beyond before the one the eye stands in.
public sealed class DrawOrderTests
{
    static readonly Vector3 Eye = new(1, 1.6f, 1);

    static DrawItem Batch(Vector3 lower, Vector3 upper)
    {
        var batch = new StaticBatch("plaster", default, -1);
        batch.Set(default, lower, upper);
        return new DrawItem(null, batch, Matrix4x4.Identity, batch.Centre, batch.Radius);
    }

    // A batch's box from (ax, ay, az) to (bx, by, bz); a mesh alone has its sphere's centre there and radius bx.
    [Theory]
    [InlineData("the room the eye stands in", true, 0, 0, 0, 4, 3, 4, 0)]
    [InlineData("a crate two metres ahead and a little aside", true, 1.6f, 0, 3, 2.6f, 1, 4, 2.1726f)]
    [InlineData("the long room beyond the wall", true, -6, 0, 4, 14, 3, 10, 3)]
    [InlineData("a mesh drawn alone", false, 1, 1.6f, 6, 0.5f, 0, 0, 4.5f)]
    public void ADrawIsAsNearAsTheNearestPointOfItsBounds(string what, bool batch, float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var item = batch ? Batch(new Vector3(ax, ay, az), new Vector3(bx, by, bz)) : new DrawItem(null, null, Matrix4x4.Identity, new Vector3(ax, ay, az), bx);
        float nearest = SceneRenderer.NearestDistance(Eye, item);
        Assert.True(MathF.Abs(nearest - expected) < 1e-3f, $"{what}: {nearest}, not {expected}");
    }

    [Fact]
    public void TheRoomTheEyeStandsInIsDrawnBeforeTheRoomBeyondItsWall()
    {
        var here = Batch(new Vector3(0, 0, 0), new Vector3(4, 3, 4));
        var beyond = Batch(new Vector3(-6, 0, 4), new Vector3(14, 3, 10));
        // The room beyond is bigger: its sphere comes nearer than the room's own.
        Assert.True(Vector3.Distance(Eye, beyond.Centre) - beyond.Radius < Vector3.Distance(Eye, here.Centre) - here.Radius);
        Assert.True(SceneRenderer.NearestDistance(Eye, here) < SceneRenderer.NearestDistance(Eye, beyond));
    }
}
