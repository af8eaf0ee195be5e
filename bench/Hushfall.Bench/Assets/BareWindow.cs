using Raylib_cs;

namespace Hushfall.Bench.Assets;

/// <summary>
/// The least a windowed start can be: open a window of the game's size, clear and show one picture, say
/// so as the game does, and keep drawing until closed. The baseline of the menu's start.
/// </summary>
internal static class BareWindow
{
    public const string Argument = "bare-window";

    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Bare window");
        Raylib.SetTargetFPS(60);
        bool first = true;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Raylib.WindowShouldClose() && DateTime.UtcNow < until)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (first)
            {
                Console.WriteLine(StartBenchmarks.FirstPictureLine);
                first = false;
            }
        }
        Raylib.CloseWindow();
    }
}
