/*
 * Checks how long debug shapes live and when they are kept at all. The drawing system is added to
 * a test world, and an object's frame hook asks for shapes as game code would. Lines holds the
 * segments the shapes were broken into, in the order they were asked for.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class DebugDrawingTests : IDisposable
{
    readonly GameWorld world = TestWorld.Create();
    readonly DebugDrawing drawing;

    public DebugDrawingTests() => drawing = world.AddSystem(new DebugDrawing());

    public void Dispose() => world.Dispose();

    [Fact]
    public void LinesRaysAndSpheresAreKeptForOneFrameOfADevelopmentRun()
    {
        world.IsDevelopment = true;
        // The hook asks anew in both frames, yet only one frame's worth may remain: one line, one
        // ray and three circles for the sphere.
        var asker = new SceneObject(world, "Drawer").Record(new List<string>());
        asker.At[Hook.Frame] = _ =>
        {
            drawing.Line(Vector3.Zero, Vector3.UnitX, Color4.White);
            drawing.Ray(new Vector3(0, 1, 0), Axis.Up * 2, Color4.White);
            drawing.WireSphere(new Vector3(5, 0, 0), 2f, Color4.White);
        };
        world.Run(2);

        // Drawn again each frame, not piled up.
        Assert.Equal(2 + 3 * DebugDrawing.CircleSegments, drawing.Lines.Count);
        Assert.Equal(new DebugLine(new Vector3(0, 1, 0), new Vector3(0, 3, 0), Color4.White), drawing.Lines[1]);
        Assert.All(drawing.Lines.Skip(2), l => Assert.Equal(2f, Vector3.Distance(l.A, new Vector3(5, 0, 0)), 4));
        // With nobody asking, one more frame must empty the list.
        asker.At.Remove(Hook.Frame);
        world.Run(1);
        Assert.Empty(drawing.Lines);
    }

    [Fact]
    public void OutsideDevelopmentRunsNothingIsKept()
    {
        // IsDevelopment is not set here, so the calls must leave nothing behind.
        drawing.Line(Vector3.Zero, Vector3.One, Color4.White);
        drawing.WireSphere(Vector3.Zero, 1f, Color4.White);
        Assert.Empty(drawing.Lines);
    }
}
