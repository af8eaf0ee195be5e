namespace Hushfall.Game.Flow;

/// <summary>The names of every value the game keeps in the settings store, with who writes and reads it.</summary>
public static class StoredKeys
{
    /// <summary>int: build index of the last saved level; 0 means nothing is saved.</summary>
    public const string SavedScene = "SavedScene";

    /// <summary>int: 1 once a save exists, so the menu shows its continue entry.</summary>
    public const string UI = "UI";

    /// <summary>int: 1 once the extras are unlocked; survives the end of the game.</summary>
    public const string UnlockMode = "UnlockMode";

    /// <summary>int: the chase-run level n is unlocked when "AdsCRn" holds n.</summary>
    public static string ChaseRunUnlock(int level) => "AdsCR" + level;

    /// <summary>float: the options screen's sensitivity value.</summary>
    public const string OptionsSensitivity = "sensitiv";

    /// <summary>int: graphics quality toggle, 0 high, 1 medium, 2 low.</summary>
    public const string QualityToggle = "Toggel";

    /// <summary>int: post-processing toggle, 1 on.</summary>
    public const string PostProcessing = "PP";

    /// <summary>int: frame-rate display toggle, 1 on.</summary>
    public const string FrameRate = "FPS";

    /// <summary>int: shadow toggle, 1 on.</summary>
    public const string Shadows = "ST";

    /// <summary>float: the look sensitivity the controller applies.</summary>
    public const string LookSensitivity = "save";
}
