using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Bench.UI;

/// <summary>
/// The interface's share of a frame for a full options menu (40 widgets: buttons with labels, toggles,
/// sliders, a drop-down): the frame's layout, hit test and pointer routing, then the draw list a renderer
/// asks for. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBench
{
    GameWorld world = null!;
    UiSystem ui = null!;
    RawInput raw = null!;
    int frame;

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [GlobalSetup]
    public void Build()
    {
        world = new GameWorld(new GameLog(toConsole: false));
        raw = world.AddSystem(new InputSystem()).Raw;
        world.AddSystem(new RenderWorld());
        ui = world.AddSystem(new UiSystem());
        var canvas = new SceneObject(world, "Menu");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 10; i++)
        {
            var row = new SceneObject(world, $"Row {i}", canvas);
            row.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(80, 80 + 56 * i), new Vector2(600, 48));
            var image = row.AddComponent<Image>();
            image.shape = ImageShape.Rounded;
            image.outlineColor = new Color4(1, 1, 1, 0.15f);
            var label = new SceneObject(world, "Label", row);
            label.AddComponent<UiRect>().Fill(12);
            label.AddComponent<Text>().text = $"Setting {i}";
            var control = new SceneObject(world, "Control", row);
            control.AddComponent<UiRect>().Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(160, 24));
            control.AddComponent<Image>();
            switch (i % 4)
            {
                case 0: row.AddComponent<Button>().target = image; break;
                case 1: control.AddComponent<Toggle>(); break;
                case 2: control.AddComponent<Slider>(); break;
                default: control.AddComponent<Dropdown>().options = ["Low", "Medium", "High"]; break;
            }
        }
        world.Tick(1 / 60f);
    }

    [Benchmark]
    public int MenuFrame()
    {
        // The mouse sweeps over the rows, so hover changes every few frames.
        raw.MousePosition = new Vector2(300, 80 + frame++ % 560);
        world.Tick(1 / 60f);
        return ui.BuildDrawList().Count;
    }
}
