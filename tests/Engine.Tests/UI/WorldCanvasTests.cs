/*
 * Checks that a label in the world is hidden by a collider only when that collider's layer is in
 * the canvas's hiddenBehind mask. Camera, wall and label stand in one line at z = 0, 3 and 6, and
 * the draw list shows whether the text came through.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WorldCanvasTests
{
    [Theory]
    // the label's mask, the wall's layer, drawn
    [InlineData(0, 6, true)]         // no mask: drawn through anything
    [InlineData(1 << 6, 6, false)]   // behind a wall of the mask
    [InlineData(1 << 6, 0, true)]    // behind something of another layer
    public void A_world_label_behind_a_wall_of_its_layers_is_not_drawn(int hiddenBehind, int wallLayer, bool drawn)
    {
        using var ui = new UiWorld();
        // UiWorld has no physics of its own, and the wall is a BoxCollider.
        ui.World.AddSystem(new PhysicsSystem());
        new SceneObject(ui.World, "Eye").AddComponent<Camera>();
        var wall = new SceneObject(ui.World, "Wall") { Layer = wallLayer };
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        var label = new SceneObject(ui.World, "Gong Label");
        label.Transform.Position = new Vector3(0, 0, 6);
        var canvas = label.AddComponent<Canvas>();
        canvas.mode = CanvasMode.World;
        // One bit for each layer: 1 << 6 covers layer 6 and not layer 0, and 0 covers none.
        canvas.hiddenBehind = hiddenBehind;
        new SceneObject(ui.World, "Number", label).AddComponent<Text>().text = "4";
        ui.Tick(2);

        bool shown = ui.Ui.BuildDrawList().Commands.Any(c => c.Kind == UiDrawKind.Text && c.Content == "4");
        Assert.Equal(drawn, shown);

        // With the wall gone the label must be drawn in all three cases, which shows that the wall
        // alone had hidden it.
        wall.SetActive(false);
        ui.Tick(2);
        Assert.Contains(ui.Ui.BuildDrawList().Commands, c => c.Kind == UiDrawKind.Text && c.Content == "4");
    }
}
