namespace Engine.Rendering;

/// <summary>
/// What one quality level lets the renderer spend. Scene files may list these (a graphics menu's choices),
/// so every field is a plain settable value.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The 3D view is drawn at this share of the window's size, then stretched (0.5 to 1).</summary>
    public float resolutionScale = 1f;

    /// <summary>How many lights shade a frame at most (the nearest to the camera win), 1 to 8.</summary>
    public int maxLights = 8;

    /// <summary>Whether the vignette and film grain may run at all.</summary>
    public bool postEffects = true;

    /// <summary>Blend textures over curved surfaces (three samples) rather than take the nearest face's.</summary>
    public bool blendedTextures = true;

    /// <summary>How many shadow-casting spots draw their shadows at once (0 to <see cref="ShadowLimit"/>).</summary>
    public int maxShadows = ShadowLimit;

    /// <summary>Texels along each side of a shadow map (128 to 2048); larger is sharper and dearer.</summary>
    public int shadowMapSize = 1024;

    /// <summary>Shadow edges fade over twelve taps of the map; otherwise over four (harder, cheaper).</summary>
    public bool softShadows = true;

    /// <summary>Frames between redraws of a shadow map while something in it moves (1 to 4); a map whose light and casters keep still is never redrawn.</summary>
    public int shadowInterval = 1;

    /// <summary>The most shadow maps a renderer needs room for.</summary>
    public const int ShadowLimit = 2;

    /// <summary>The largest number of lights a renderer needs room for.</summary>
    public const int LightLimit = 8;

    /// <summary>The settings of the built-in levels: 0 lowest, 2 highest.</summary>
    public static QualitySettings ForLevel(int level) => level switch
    {
        <= 0 => new QualitySettings { resolutionScale = 0.6f, maxLights = 3, postEffects = false, blendedTextures = false, maxShadows = 0, shadowMapSize = 256 },
        1 => new QualitySettings { resolutionScale = 0.7f, maxLights = 5, postEffects = true, blendedTextures = false, maxShadows = 1, shadowMapSize = 512, softShadows = false, shadowInterval = 2 },
        _ => new QualitySettings(),
    };

    public const int LevelCount = 3;

    /// <summary>The values clamped into the ranges a renderer can honour.</summary>
    public QualitySettings Clamped() => new()
    {
        resolutionScale = float.IsFinite(resolutionScale) ? Math.Clamp(resolutionScale, 0.5f, 1f) : 1f,
        maxLights = Math.Clamp(maxLights, 1, LightLimit),
        postEffects = postEffects,
        blendedTextures = blendedTextures,
        maxShadows = Math.Clamp(maxShadows, 0, ShadowLimit),
        shadowMapSize = Math.Clamp(shadowMapSize, 128, 2048),
        softShadows = softShadows,
        shadowInterval = Math.Clamp(shadowInterval, 1, 4),
    };
}
