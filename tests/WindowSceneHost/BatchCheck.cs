using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.UI;
using Hushfall.Desktop.Audio;
using Hushfall.Desktop.Rendering;
using Raylib_cs;

namespace Hushfall.WindowSceneHost;

/// <summary>
/// Draws the test room through the renderer while its still shapes are merged into static batches, and
/// prints one line a step: the batches, the meshes drawn alone, the batches made since the step before,
/// the shadow maps drawn afresh in the step's last frame, and how far the picture is (the mean difference per channel, 0..255, over the 20-pixel tile that
/// differs most) from a fresh renderer's first frame,
/// which draws every mesh alone. Steps: merged, a still frame, a crate moved, the crate at rest long
/// enough to join again, the table top's colour changed, the wardrobe switched off.
/// </summary>
internal static class BatchCheck
{
    const int Width = 640, Height = 360, Tile = 20;

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "batches");
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.SetTargetFPS(0);
        using (var world = new GameWorld(new GameLog(toConsole: false)))
        {
            world.AddSystem(new InputSystem());
            world.AddSystem(new RenderWorld { PostProcessing = false });
            world.AddSystem(new AudioSystem());
            world.AddSystem(new UiSystem());
            var recipes = new Engine.Assets.GameAssets(world.Assets.Textures);
            new Hushfall.Game.HushfallGame().AddAssets(recipes);
            new ClipLibrary(ContentFolder.Locate(), recipes.Sounds, decoder: SoundFiles.Decoder).AddTo(world.Assets, world.Log.Warning);
            Scenes.Build(world, "room");
            // A tilted plank, scaled unevenly: its normals show whether merging turns them as the GPU would.
            var plank = SceneKit.Box(world, "Plank", new Vector3(1.1f, 1.25f, 2.5f), new Vector3(1.2f, 0.1f, 0.6f), "wood", SceneKit.Hex("#9A7A5A"));
            plank.Transform.EulerAnglesWorld = new Vector3(25, 30, 40);
            world.FindByPath("Eye/Flashlight")!.Find<Light>()!.castShadows = true;
            world.Tick(1 / 60f);
            var painter = SynthesizedTextures.Painter(world.Assets.Textures);
            using var frame = new FrameRenderer(painter, null, null, world.Log);
            var batches = frame.Scene.Batches;
            int builds = 0;
            void Step(string name, int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    world.Tick(1 / 60f);
                    frame.Render(world, null);
                }
                int shadows = frame.Scene.ShadowsRedrawnLastFrame;
                var drawn = Shot(frame, world);
                var alone = Reference(world, painter);
                Console.WriteLine($"{name} batches={batches.Batches.Count} loose={batches.Loose.Count} built={batches.Builds - builds} shadows={shadows} difference={Difference(drawn, alone):0.00}");
                builds = batches.Builds;
            }
            Step("merged", StaticBatches.FirstSettle + 1);
            Step("still", 1);
            var crate = world.FindByPath("Crate")!;
            crate.Transform.Position += new Vector3(-0.4f, 0, 0.3f);
            Step("moved", 1);
            Step("rested", 2 * StaticBatches.FirstSettle + 1);
            world.FindByPath("Table top")!.Find<MeshRenderer>()!.color = new Color4(0.2f, 0.6f, 0.3f);
            Step("recoloured", 1);
            world.FindByPath("Wardrobe")!.SetActive(false);
            Step("switched-off", 1);
        }
        Raylib.CloseWindow();
        return 0;
    }

    // The world drawn by a renderer of its own on its first frame, when nothing is merged yet.
    static byte[] Reference(GameWorld world, TexturePainter painter)
    {
        using var fresh = new FrameRenderer(painter, null, null, world.Log);
        return Shot(fresh, world);
    }

    static byte[] Shot(FrameRenderer frame, GameWorld world)
    {
        byte[] pixels = [];
        frame.Render(world, () =>
        {
            var image = Raylib.LoadImageFromScreen();
            unsafe
            {
                pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            }
            Raylib.UnloadImage(image);
        });
        return pixels;
    }

    // The mean difference per channel over the 20 by 20 tile where the pictures differ most, so that
    // one shape drawn wrong shows however small it is on the screen.
    static double Difference(byte[] a, byte[] b)
    {
        if (a.Length != b.Length || a.Length != Width * Height * 4)
            return double.NaN;
        double worst = 0;
        for (int ty = 0; ty < Height; ty += Tile)
            for (int tx = 0; tx < Width; tx += Tile)
            {
                long sum = 0;
                for (int y = ty; y < ty + Tile; y++)
                    for (int x = tx; x < tx + Tile; x++)
                        for (int c = 0; c < 3; c++)
                        {
                            int i = (y * Width + x) * 4 + c;
                            sum += Math.Abs(a[i] - b[i]);
                        }
                worst = Math.Max(worst, sum / (Tile * Tile * 3.0));
            }
        return worst;
    }
}
