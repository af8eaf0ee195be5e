using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;
using Hushfall.Game.Player;

namespace Hushfall.Game.Flow;

/// <summary>
/// The player's options for the whole run: read from options.json when the world first runs, applied
/// at once to the sound, the picture, the window and the keys, applied to each scene's player as it
/// loads, and written back at the end of a frame that changed them. While the window is in the
/// background and the game runs, it presses the pause key once, when the player asked for that.
/// </summary>
public sealed class GameOptions : WorldSystem, IInputFeed
{
    PlayerOptions options = new();
    bool opened, dirty, wasFocused = true, pauseNow;
    FirstPersonController? appliedTo;
    (bool HeadBob, bool FovKick, float Dip) designed;

    /// <summary>The current options; after changing one call <see cref="Changed"/>.</summary>
    public PlayerOptions Current
    {
        get
        {
            Open();
            return options;
        }
    }

    /// <summary>True when the camera should not bob, dip, kick or shake.</summary>
    public bool ReducedMotion => Current.ReducedMotion;

    /// <summary>Whether spoken lines and sounds are shown as captions.</summary>
    public bool Captions => Current.Captions;

    /// <summary>The look sensitivity the player's controller applies ("save"), 2 when never set.</summary>
    public float LookSensitivity => World.Settings.GetFloat(StoredKeys.LookSensitivity, DefaultLookSensitivity);

    public const float DefaultLookSensitivity = 2f;

    /// <summary>Applies the options everywhere at once and marks them to be saved.</summary>
    public void Changed()
    {
        Open();
        options.Clamp();
        dirty = true;
        ApplyGlobal();
        ApplyToPlayer(force: true);
    }

    /// <summary>Sets the look sensitivity: through the scene's player when there is one, else stored for the next.</summary>
    public void SetLookSensitivity(float value)
    {
        if (World.FindFirst<FirstPersonController>() is { } player)
            player.SetSensitive(value);
        else
            World.Settings.SetFloat(StoredKeys.LookSensitivity, value);
    }

    void Open()
    {
        if (opened)
            return;
        opened = true;
        // A file of an older layout is written again in the current one.
        options = PlayerOptionsFile.Read(World.Settings.Folder, World.Log.Warning, out dirty);
        // A window opened full screen from the command line stays so, and the options follow it.
        if (World.System<WindowRequests>() is { Mode: not WindowMode.Windowed } started)
        {
            options.WindowMode = started.Mode;
            dirty = true;
        }
        World.System<InputSystem>()?.AddFeed(this);
        World.Scenes.Loaded += OnLoaded;
        ApplyGlobal();
        // The options screen's three toggles, as stored, from the start and in every scene, with or
        // without an options screen in it (whose toggles then only confirm them).
        if (World.System<RenderWorld>() is { } render)
        {
            render.PostProcessing = World.Settings.GetInt(StoredKeys.PostProcessing) == 1;
            render.ShowFrameRate = World.Settings.GetInt(StoredKeys.FrameRate) == 1;
            render.Shadows = World.Settings.GetInt(StoredKeys.Shadows) == 1;
            // "Toggel" counts down as quality goes up; a value it never holds leaves the level.
            int quality = World.Settings.GetInt(StoredKeys.QualityToggle);
            if (quality is >= 0 and <= 2)
                render.SetQualityLevel(2 - quality);
        }
    }

    protected override void OnFrameStart()
    {
        Open();
        ApplyToPlayer(force: false);
        if (World.System<WindowRequests>() is { } window && window.Mode != options.WindowMode)
        {
            // F11 or Alt+Enter switched the window: keep what the player chose that way.
            options.WindowMode = window.Mode;
            dirty = true;
        }
    }

    protected override void OnFrameEnd() => Save();

    protected override void OnShutdown() => Save();

    void Save()
    {
        if (!dirty || !opened)
            return;
        dirty = false;
        if (PlayerOptionsFile.Write(World.Settings.Folder, options) is { } why)
            World.Log.Warning($"Could not save the options ({why}); they stay as chosen until the game ends.");
    }

    void OnLoaded(Scene scene) => appliedTo = null;

    void ApplyGlobal()
    {
        if (World.System<AudioSystem>() is { } audio)
        {
            audio.MasterVolume = options.MasterVolume;
            audio.MusicVolume = options.MusicVolume;
            audio.EffectsVolume = options.EffectsVolume;
        }
        if (World.System<RenderWorld>() is { } render)
            render.Brightness = options.Brightness;
        if (World.System<WindowRequests>() is { } window)
        {
            window.Mode = options.WindowMode;
            window.VSync = options.VSync;
            window.FrameCap = options.FrameCap;
        }
        if (World.System<InputSystem>()?.Feed<DesktopBindings>() is { } desktop)
            desktop.Bindings.CopyFrom(options.Keys);
    }

    // The scene's player gets the field of view, the sensitivity and the motion choices before its first
    // frame (its field-of-view kick remembers the view it returns to then), and again on every change.
    void ApplyToPlayer(bool force)
    {
        var player = World.FindFirst<FirstPersonController>();
        if (player is null || (player == appliedTo && !force))
            return;
        if (player != appliedTo)
            designed = (player.m_UseHeadBob, player.m_UseFovKick, player.m_JumpBob.amount);
        appliedTo = player;
        var camera = World.FindByTag(Tags.MainCamera)?.Find<Camera>();
        if (camera != null)
        {
            camera.fieldOfView = options.FieldOfView;
            player.m_FovKick.Setup(camera);
        }
        float stored = World.Settings.GetFloat(StoredKeys.LookSensitivity, float.NaN);
        if (float.IsFinite(stored))
        {
            player.m_MouseLook.horizontalSensitivity = stored;
            player.m_MouseLook.verticalSensitivity = stored;
        }
        bool calm = options.ReducedMotion;
        player.m_UseHeadBob = designed.HeadBob && !calm;
        player.m_UseFovKick = designed.FovKick && !calm;
        player.m_JumpBob.amount = calm ? 0f : designed.Dip;
    }

    void IInputFeed.Sample(InputFrame frame, double unscaledTime)
    {
        bool focused = World.System<WindowRequests>()?.Focused ?? true;
        pauseNow = !focused && wasFocused && options.PauseOnFocusLoss && World.Clock.TimeScale > 0;
        wasFocused = focused;
        if (pauseNow)
            frame.PressKey(Key.Escape);
    }
}
