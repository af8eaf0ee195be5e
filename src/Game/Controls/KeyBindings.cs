using Engine.Input;

namespace Hushfall.Game.Controls;

/// <summary>
/// Which keyboard key does each action, with no key doing two; and whether sprint and crouch are held
/// or toggled, and whether looking up and down is inverted. The arrows always move as well, and Escape
/// always pauses and backs out of menus, so it can be bound to pause only.
/// </summary>
public sealed class KeyBindings
{
    static readonly Key[] Defaults =
    {
        Key.W, Key.S, Key.A, Key.D, Key.E, Key.F, Key.Q, Key.Space, Key.C, Key.LeftShift, Key.Escape,
    };

    static readonly string[] Labels =
    {
        "Move forward", "Move back", "Move left", "Move right", "Use", "Hold to use", "Flashlight",
        "Jump", "Crouch", "Sprint", "Pause",
    };

    readonly Key[] keys = (Key[])Defaults.Clone();

    public static int ActionCount => Defaults.Length;

    /// <summary>The player's name of an action, as the options screen lists it.</summary>
    public static string Label(InputAction action) => Labels[(int)action];

    public static Key Default(InputAction action) => Defaults[(int)action];

    /// <summary>How a key is written on the options screen ("Left Shift", "Space", "7").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    /// <summary>Hold the sprint key to sprint (false), or press it once to start and again to stop (true).</summary>
    public bool SprintToggles { get; set; }

    /// <summary>Press the crouch key once to crouch and again to stand (true), or crouch while it is held (false).</summary>
    public bool CrouchToggles { get; set; } = true;

    /// <summary>Moving the mouse or the stick up looks down.</summary>
    public bool InvertLook { get; set; }

    public Key this[InputAction action] => keys[(int)action];

    /// <summary>The action the key does, or null.</summary>
    public InputAction? ActionOf(Key key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == key && key != Key.None)
                return (InputAction)i;
        return null;
    }

    /// <summary>
    /// Binds the key to the action unless another action has it, the key is one the game keeps for
    /// itself, or Escape is asked for anything but pause; returns why not, or null when bound.
    /// </summary>
    public string? TryBind(InputAction action, Key key)
    {
        if (key == Key.None || (int)key < 0 || (int)key > (int)Key.F12)
            return "That key cannot be bound.";
        if (key is Key.F11 or Key.F12 or Key.Tab or Key.Enter)
            return $"{KeyName(key)} is kept for the window and the menus.";
        if (key == Key.Escape && action != InputAction.Pause)
            return "Escape is kept for pausing and backing out of menus.";
        if (ActionOf(key) is { } other && other != action)
            return $"{KeyName(key)} is already used by {Label(other)}.";
        keys[(int)action] = key;
        return null;
    }

    /// <summary>
    /// Binds several actions at once (the others keep their keys), so that keys may change places; all
    /// or nothing: returns why not, or null when bound.
    /// </summary>
    public string? TryBindAll(IReadOnlyDictionary<InputAction, Key> chosen)
    {
        var trial = new KeyBindings();
        keys.CopyTo(trial.keys, 0);
        foreach (var (action, key) in chosen)
            trial.keys[(int)action] = Key.None;
        foreach (var (action, key) in chosen)
            if (trial.TryBind(action, key) is { } why)
                return why;
        trial.keys.CopyTo(keys, 0);
        return null;
    }

    /// <summary>Every action back on its first key, sprint held, crouch toggled, look not inverted.</summary>
    public void Reset()
    {
        Defaults.CopyTo(keys, 0);
        SprintToggles = false;
        CrouchToggles = true;
        InvertLook = false;
    }

    /// <summary>Copies every key and mode from another set.</summary>
    public void CopyFrom(KeyBindings other)
    {
        other.keys.CopyTo(keys, 0);
        SprintToggles = other.SprintToggles;
        CrouchToggles = other.CrouchToggles;
        InvertLook = other.InvertLook;
    }
}
