/*
 * Holds the string keys under which GameSounds registers its recipes, so that registration and
 * lookup can share one spelling. The values are lower-case words joined by underscores. Because a
 * sound file is matched to a clip by this text, changing a value also means renaming any
 * replacement file, whereas renaming only the constant does not.
 */
namespace Hushfall.Game.Sounds;

/// <summary>Names of the clips the game synthesizes; a sound file of the same name in content/sounds replaces one.</summary>
public static class SoundNames
{
    /// <summary>
    /// As public constants, the values are copied into any assembly that uses them at compile time,
    /// so dependent projects need rebuilding after a change.
    /// </summary>
    public const string DoorOpen = "door_open";
    public const string DoorClose = "door_close";
    public const string DoorLocked = "door_locked";
    /// <summary>
    /// The trailing number matches the variant GameSounds passes to the renderer, so swapping two
    /// values swaps which step creaks, drags or rolls longer.
    /// </summary>
    public const string StepWood1 = "step_wood_1";
    public const string StepWood2 = "step_wood_2";
    public const string StepWood3 = "step_wood_3";
    public const string StepWood4 = "step_wood_4";
    public const string StepConcrete1 = "step_concrete_1";
    public const string StepConcrete2 = "step_concrete_2";
    public const string StepConcrete3 = "step_concrete_3";
    public const string StepConcrete4 = "step_concrete_4";
    public const string StepGrass1 = "step_grass_1";
    public const string StepGrass2 = "step_grass_2";
    public const string StepGrass3 = "step_grass_3";
    public const string StepGrass4 = "step_grass_4";
    public const string StepGravel1 = "step_gravel_1";
    public const string StepGravel2 = "step_gravel_2";
    public const string StepGravel3 = "step_gravel_3";
    public const string StepGravel4 = "step_gravel_4";
    public const string BreathTired = "breath_tired";
    public const string Death = "death";
    public const string Scream = "scream";
    public const string ChaseSting = "chase_sting";
    public const string ChaseTheme = "chase_theme";
    public const string FlashlightClick = "flashlight_click";
    public const string ImpactWood = "impact_wood";
    public const string ImpactMetal = "impact_metal";
    public const string ImpactGlass = "impact_glass";
    public const string BottleClatter = "bottle_clatter";
    public const string CanClatter = "can_clatter";
    public const string Explosion = "explosion";
    public const string CorrectChime = "correct_chime";
    public const string WrongChime = "wrong_chime";
    /// <summary>
    /// GameSounds passes the same number, 1 to 5, to ChimeSounds.Gong; keep name and argument in
    /// step.
    /// </summary>
    public const string Gong1 = "gong_1";
    public const string Gong2 = "gong_2";
    public const string Gong3 = "gong_3";
    public const string Gong4 = "gong_4";
    public const string Gong5 = "gong_5";
    public const string Saw = "saw";
    public const string Boil = "boil";
    public const string AmbientDrone = "ambient_drone";
    public const string Heartbeat = "heartbeat";
    public const string Pickup = "pickup";
    public const string UiClick = "ui_click";
    public const string Jumpscare = "jumpscare";
}
