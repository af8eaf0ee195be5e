using Engine.Hosting;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Flow;

/// <summary>The choices a player makes on the options screen beyond the stored keys: sound, view, window, controls.</summary>
public sealed class PlayerOptions
{
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f, DefaultFieldOfView = 62f;
    public const float MinBrightness = 0.5f, MaxBrightness = 2f;

    /// <summary>The frame caps offered without vsync; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144 };

    public float MasterVolume = 1f;
    public float MusicVolume = 0.8f;
    public float EffectsVolume = 1f;
    public float FieldOfView = DefaultFieldOfView;
    public float Brightness = 1f;
    public WindowMode WindowMode = WindowMode.Windowed;
    public bool VSync = true;
    public int FrameCap;
    /// <summary>No head bob, landing dip, field-of-view kick or camera shake.</summary>
    public bool ReducedMotion;
    public bool Captions = true;
    public bool PauseOnFocusLoss = true;
    public KeyBindings Keys { get; } = new();

    /// <summary>Every value brought into its range (a hand-edited file may hold anything).</summary>
    public void Clamp()
    {
        MasterVolume = Unit(MasterVolume, 1f);
        MusicVolume = Unit(MusicVolume, 0.8f);
        EffectsVolume = Unit(EffectsVolume, 1f);
        FieldOfView = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
        Brightness = float.IsFinite(Brightness) ? Math.Clamp(Brightness, MinBrightness, MaxBrightness) : 1f;
        if (Array.IndexOf(FrameCaps, FrameCap) < 0)
            FrameCap = 0;
    }

    static float Unit(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
}
