/*
 * Checks where a marker for an object in the world is put on the screen and what is drawn for it.
 * The first test calls ScreenMarker.Place directly with a camera at the origin and compares
 * position, visibility and angle. The second puts the component in a UiWorld and counts rings and
 * arrows in the draw list as the object moves and the marker is switched on and off.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScreenMarkerTests
{
    static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// Distance in pixels between a marker at the edge and the screen's border: x is 48 on the left
    /// and 1232 on the right, y is 672 at the bottom.
    /// </summary>
    const float Margin = 48;

    public enum Edge { None, Left, Right, Bottom }

    [Theory]
    // where the object lies from a camera at the origin looking along +z, where the arrow goes
    [InlineData(0f, 0f, 5f, Edge.None)]     // ahead: a ring over it
    [InlineData(-5f, 0f, 0.5f, Edge.Left)]  // beside, to the left
    [InlineData(5f, 0f, 0.5f, Edge.Right)]
    [InlineData(0f, 0f, -5f, Edge.Bottom)]  // straight behind: turn round
    [InlineData(-3f, 0f, -5f, Edge.Bottom)] // behind and to the left: low, on the left half
    [InlineData(5f, 0f, -0.5f, Edge.Right)] // behind the shoulder on the right
    public void The_marker_sits_over_an_object_in_view_and_at_the_edge_towards_one_out_of_view(float x, float y, float z, Edge edge)
    {
        using var world = new GameWorld(new Logging.GameLog(toConsole: false));
        var camera = new SceneObject(world, "Eye").AddComponent<Camera>();
        var at = ScreenMarker.Place(camera, new Vector3(x, y, z), Screen, Margin, out bool onScreen, out float angle);

        Assert.Equal(edge == Edge.None, onScreen);
        // The angle is in radians and y grows downwards, as on the screen, so a positive Y points
        // down. It is checked only for objects out of view.
        var arrow = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        switch (edge)
        {
            case Edge.None:
                Assert.Equal(Screen / 2, at);
                break;
            case Edge.Left:
                Assert.Equal(Margin, at.X, 0.01f);
                // Leaves about 26 degrees either side of straight left; the right edge has the
                // same tolerance.
                Assert.True(arrow.X < -0.9f);
                break;
            case Edge.Right:
                Assert.Equal(Screen.X - Margin, at.X, 0.01f);
                Assert.True(arrow.X > 0.9f);
                break;
            case Edge.Bottom:
                Assert.Equal(Screen.Y - Margin, at.Y, 0.01f);
                Assert.True(arrow.Y > 0.5f);
                // Sign gives -1, 0 or 1, so the object at x = 0 must be exactly centred, while the
                // one at x = -3 must be in the left half.
                Assert.Equal(MathF.Sign(x), MathF.Sign(at.X - Screen.X / 2));
                break;
        }
    }

    [Fact]
    public void Only_an_enabled_marker_is_drawn_a_ring_in_view_and_an_arrow_out_of_it()
    {
        using var ui = new UiWorld();
        var eye = new SceneObject(ui.World, "Eye");
        eye.AddComponent<Camera>();
        var relic = new SceneObject(ui.World, "Relic");
        relic.Transform.Position = new Vector3(0, 0, 4);
        var marker = relic.AddComponent<ScreenMarker>();
        marker.Enabled = false;
        ui.Tick();
        // Builds a new draw list on each call, so it sees moves and switches made since the last
        // Tick.
        int Count(UiDrawKind kind) => ui.Ui.BuildDrawList().Commands.Count(c => c.Kind == kind);
        Assert.Equal(0, Count(UiDrawKind.Ring) + Count(UiDrawKind.Arrow));

        marker.Enabled = true;
        ui.Tick();
        Assert.Equal(1, Count(UiDrawKind.Ring));
        // From 4 m ahead to 4 m behind without a Tick: the arrow has to replace the ring, not join
        // it.
        relic.Transform.Position = new Vector3(0, 0, -4);
        Assert.Equal(1, Count(UiDrawKind.Arrow));
        Assert.Equal(0, Count(UiDrawKind.Ring));

        marker.Enabled = false;
        Assert.Equal(0, Count(UiDrawKind.Ring) + Count(UiDrawKind.Arrow));
    }
}
