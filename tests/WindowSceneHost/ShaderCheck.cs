using Hushfall.Desktop.Rendering;
using Raylib_cs;

namespace Hushfall.WindowSceneHost;

/// <summary>
/// Compiles the lit shader for every set of its features and prints one line each: the set's number,
/// whether it compiled, and whether the program still holds the uniforms of the shadow maps, the film, the material's tiling
/// and shininess (which a merged batch carries on its vertices), the terrain layers, the light map and its
/// flickering lamps, the lights and the light count their loops run to.
/// </summary>
internal static class ShaderCheck
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(64, 64, "shaders");
        if (!Raylib.IsWindowReady())
            return 1;
        for (int f = 0; f <= (int)LitFeatures.All; f++)
        {
            var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertexFor((LitFeatures)f), Shaders.LitFragmentFor((LitFeatures)f));
            bool valid = Raylib.IsShaderValid(shader);
            bool Has(string name) => Raylib.GetShaderLocation(shader, name) >= 0;
            Console.WriteLine($"{f} {(valid ? "ok" : "broken")} shadows={Has("shadowMatrix0")} second={Has("shadowMatrix1")} film={Has("screenSize")} tiling={Has("tiling")} shininess={Has("shininess")} layers={Has("texture1")} lightmap={Has("texture6")} flicker={Has("flickerColor")} lights={Has("lightPosRange")} loops={Has("lightCount")}");
            if (valid)
                Raylib.UnloadShader(shader);
        }
        Raylib.CloseWindow();
        return 0;
    }
}
