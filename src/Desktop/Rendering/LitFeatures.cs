namespace Hushfall.Desktop.Rendering;

/// <summary>What a draw of the lit shader uses; each set of these is a program of its own.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>One texture projected from world position.</summary>
    Textured = 1,
    /// <summary>Up to four textures weighted by the vertex colours (terrains).</summary>
    Layered = 2,
    /// <summary>Curved faces blend three projections instead of taking the nearest face's.</summary>
    Blended = 4,
    /// <summary>The first light has a shadow map (the lights with maps come first).</summary>
    Shadows = 8,
    /// <summary>The vignette and grain laid on as each surface is drawn.</summary>
    Film = 16,
    /// <summary>Baked light from the level's light map, read with the mesh's second texture coordinates.</summary>
    LightMap = 32,
    /// <summary>With <see cref="Shadows"/>: the second light has a shadow map too.</summary>
    SecondShadow = 64,
    /// <summary>A static batch: colour, shininess and tiling ride on the vertices instead of the material.</summary>
    Merged = 128,
    /// <summary>With <see cref="Shadows"/>: twelve taps of the map soften the edge instead of four.</summary>
    SoftShadows = 256,
    /// <summary>No light reaches the draw: the light loops are left out.</summary>
    Unlit = 512,
    /// <summary>Without <see cref="Unlit"/>: the draw's one light is a spot, written out without a loop.</summary>
    OneSpot = 1024,
    /// <summary>With <see cref="LightMap"/>: no flickering lamp's light lies on the draw, so the map's lamps' half is not read.</summary>
    Steady = 2048,
    All = 4095,
}
