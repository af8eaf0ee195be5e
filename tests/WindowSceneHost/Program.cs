using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Engine.UI;
using Hushfall.Desktop.Audio;
using Hushfall.Desktop.Window;

namespace Hushfall.WindowSceneHost;

/// <summary>
/// Shows one of the window tests' scenes, built in code, in the real window:
/// <c>WindowSceneHost SCENE|shaders|batches [--screenshot FILE] [--after S] [--quality Q] [--no-post] [--fps] [--seconds S] [--cap N]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: WindowSceneHost widgets|room|menu|swing|house-note|house-saved|shaders|batches [--screenshot FILE] [--after S] [--quality Q] [--no-post] [--fps] [--seconds S] [--cap N]");
            return 2;
        }
        if (args[0] == "shaders")
            return ShaderCheck.Run();
        if (args[0] == "batches")
            return BatchCheck.Run();
        var options = new WindowOptions { VSync = false, FrameCap = 60, QuitAfterScreenshot = true };
        bool post = true, fps = false;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot": options = options with { ScreenshotFile = args[++i] }; break;
                case "--after": options = options with { ScreenshotAfter = float.Parse(args[++i]) }; break;
                case "--quality": options = options with { Quality = int.Parse(args[++i]) }; break;
                case "--seconds": options = options with { QuitAfter = float.Parse(args[++i]) }; break;
                case "--no-post": post = false; break;
                case "--fps": fps = true; break;
                case "--cap": options = options with { FrameCap = int.Parse(args[++i]) }; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (args[0] == "house-note")
            return House(options, "Panels/Note Panel");
        if (args[0] == "house-saved")
            return House(options, "Panels/Pause Panel", "Panels/Saved Caption");
        using var world = new GameWorld(new GameLog { ShowsDebug = true });
        // The game's names of its inputs, so touch buttons and prompts read as they do in play.
        Hushfall.Game.Controls.InputNames.Describe(world.AddSystem(new InputSystem()).Naming);
        var render = world.AddSystem(new RenderWorld { PostProcessing = post, ShowFrameRate = fps });
        world.AddSystem(new AudioSystem());
        world.AddSystem(new UiSystem());
        var recipes = new Engine.Assets.GameAssets(world.Assets.Textures);
        new Hushfall.Game.HushfallGame().AddAssets(recipes);
        new ClipLibrary(ContentFolder.Locate(), recipes.Sounds, decoder: SoundFiles.Decoder).AddTo(world.Assets, world.Log.Warning);
        Scenes.Build(world, args[0]);
        return WindowHost.Run(world, options);
    }

    // The House as the game loads it, with some of its panels shown (the note as when the player reads it).
    static int House(WindowOptions options, params string[] shown)
    {
        var game = new Hushfall.Game.HushfallGame();
        var launch = new LaunchOptions { Scene = 2, DataDir = Path.Combine(Path.GetTempPath(), "hushfall-house-note") };
        using var session = GameSession.Create(game, launch, headless: false);
        if (!session.Start(2))
            return 1;
        foreach (string path in shown)
            session.World.FindByPath(path)?.SetActive(true);
        return WindowHost.Run(session.World, options with { Content = session.Scenes.Content });
    }
}
