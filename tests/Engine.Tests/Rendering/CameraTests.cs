/*
 * Checks the camera's projection both ways: from a world point to a pixel and depth, and from a
 * pixel back to a direction. Each test places a camera through Eye in a world of its own, which
 * Dispose tears down. Screen's centre, (640, 360), is the reference for left, right, up and down.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    static readonly Vector2 Screen = new(1280, 720);
    readonly GameWorld world = new(new GameLog(toConsole: false));

    public void Dispose() => world.Dispose();

    Camera Eye(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject(world, "Eye");
        obj.Transform.Position = position;
        obj.Transform.EulerAnglesWorld = euler;
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 90;
        return camera;
    }

    [Theory]
    [InlineData(1, 0, 5, 1, 0)]
    [InlineData(-1, 0, 5, -1, 0)]
    [InlineData(0, 1, 5, 0, -1)]
    [InlineData(0, 0, 5, 0, 0)]
    public void RightIsRightAndUpIsUpOnTheScreen(float x, float y, float z, int side, int vertical)
    {
        var camera = Eye(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToScreen(new Vector3(x, y, z), Screen, out var at, out float depth));
        Assert.Equal(5f, depth, 4);
        // Screen y grows downwards, so a point above the axis gives a negative sign. Rounding
        // first turns float noise at the centre into 0; otherwise Math.Sign would answer 1 or -1.
        Assert.Equal(side, Math.Sign(MathF.Round(at.X - 640, 3)));
        Assert.Equal(vertical, Math.Sign(MathF.Round(at.Y - 360, 3)));
    }

    [Fact]
    public void ATurnedCameraSeesWhatItFacesAndAScreenPointLeadsBackToIt()
    {
        // Turned 90 degrees right, a camera two metres up looks along +x.
        var camera = Eye(new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        // Seen along +x, this is 10 ahead, 1 up and 2 to the right, since right is now -z.
        var target = new Vector3(10, 3, -2);
        Assert.True(camera.WorldToScreen(target, Screen, out var at, out float depth));
        Assert.False(camera.WorldToScreen(new Vector3(-10, 2, 0), Screen, out _, out _));
        var direction = camera.ScreenDirection(at, Screen);

        Assert.Equal(10f, depth, 3);
        Assert.True(at.X > 640 && at.Y < 360);
        Assert.True(Vector3.Distance(Vector3.Normalize(target - camera.Transform.Position), direction) < 1e-5f);
    }
}
