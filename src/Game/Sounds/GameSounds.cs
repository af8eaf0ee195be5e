/*
 * Fills a recipe book that ties each clip name to a render function, a level in dBFS and, for
 * continuous sounds, a loop flag. AddTo only stores delegates, so no audio is made while it runs;
 * a render function does its work when its recipe is invoked with an Rng. Renderers that take only
 * an Rng are passed directly, and those with a variant are wrapped in a lambda that fixes the
 * number. Adding a clip takes a constant in SoundNames, a renderer and one line here.
 */
using Engine.Assets;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>Every clip the game synthesizes, by name; a designer's file of the same name in content/sounds replaces one.</summary>
public static class GameSounds
{
    // Loud scares sit at -1 dBFS; what the player hears all the time (steps, breath, clicks) well below.
    private const float Loud = -1f;
    /// <summary>
    /// As amplitude, -3 dB is about 0.71 of full scale, against 0.89 for Loud.
    /// </summary>
    private const float Event = -3f;
    /// <summary>
    /// About 0.35 of full scale. Crickets borrow this level too, so changing it for footsteps also
    /// moves them.
    /// </summary>
    private const float Step = -9f;
    /// <summary>
    /// Despite the name this is louder than Step: about 0.5 of full scale against 0.35.
    /// </summary>
    private const float Soft = -6f;

    /// <summary>Adds the game's recipes to the platform's book, one line a clip.</summary>
    public static void AddTo(RecipeBook<ClipRecipe> sounds)
    {
        // Checked before the first Add, so a null book fails with a clear exception and nothing
        // half done.
        ArgumentNullException.ThrowIfNull(sounds);
        sounds.Add(SoundNames.DoorOpen, new(DoorSounds.Open, Event));
        sounds.Add(SoundNames.DoorClose, new(DoorSounds.Close, Event));
        sounds.Add(SoundNames.DoorLocked, new(DoorSounds.Locked, Event));
        // The number picks behaviour as well as a name: in FootstepSounds.Wood the even variants
        // add a groan, so 2 and 4 creak while 1 and 3 do not.
        sounds.Add(SoundNames.StepWood1, new(rng => FootstepSounds.Wood(rng, 1), Step));
        sounds.Add(SoundNames.StepWood2, new(rng => FootstepSounds.Wood(rng, 2), Step));
        sounds.Add(SoundNames.StepWood3, new(rng => FootstepSounds.Wood(rng, 3), Step));
        sounds.Add(SoundNames.StepWood4, new(rng => FootstepSounds.Wood(rng, 4), Step));
        // Concrete singles out variant 3, whose scuff is 1.8 times longer.
        sounds.Add(SoundNames.StepConcrete1, new(rng => FootstepSounds.Concrete(rng, 1), Step));
        sounds.Add(SoundNames.StepConcrete2, new(rng => FootstepSounds.Concrete(rng, 2), Step));
        sounds.Add(SoundNames.StepConcrete3, new(rng => FootstepSounds.Concrete(rng, 3), Step));
        sounds.Add(SoundNames.StepConcrete4, new(rng => FootstepSounds.Concrete(rng, 4), Step));
        // Grass singles out variant 4, whose swish is 1.4 times longer.
        sounds.Add(SoundNames.StepGrass1, new(rng => FootstepSounds.Grass(rng, 1), Step));
        sounds.Add(SoundNames.StepGrass2, new(rng => FootstepSounds.Grass(rng, 2), Step));
        sounds.Add(SoundNames.StepGrass3, new(rng => FootstepSounds.Grass(rng, 3), Step));
        sounds.Add(SoundNames.StepGrass4, new(rng => FootstepSounds.Grass(rng, 4), Step));
        // Gravel singles out variant 2, whose roll onto the toe is 1.5 times longer.
        sounds.Add(SoundNames.StepGravel1, new(rng => FootstepSounds.Gravel(rng, 1), Step));
        sounds.Add(SoundNames.StepGravel2, new(rng => FootstepSounds.Gravel(rng, 2), Step));
        sounds.Add(SoundNames.StepGravel3, new(rng => FootstepSounds.Gravel(rng, 3), Step));
        sounds.Add(SoundNames.StepGravel4, new(rng => FootstepSounds.Gravel(rng, 4), Step));
        // TiredBreath can loop because it wraps any breath that overruns the end back to the
        // start. Set Loops only for a renderer whose end joins its beginning, or the repeat will
        // click or jump.
        sounds.Add(SoundNames.BreathTired, new(VoiceSounds.TiredBreath, Soft, Loops: true));
        sounds.Add(SoundNames.Death, new(VoiceSounds.Death, Loud));
        // Scream is VoiceSounds.Shriek at 2.3 s and pitch 1, so edits to Shriek are heard here.
        sounds.Add(SoundNames.Scream, new(VoiceSounds.Scream, Loud));
        sounds.Add(SoundNames.ChaseSting, new(ChaseSounds.Sting, Loud));
        // The level sits between Loud and Event, about 0.84 of full scale.
        sounds.Add(SoundNames.ChaseTheme, new(ChaseSounds.Theme, -1.5f, Loops: true));
        sounds.Add(SoundNames.FlashlightClick, new(InterfaceSounds.FlashlightClick, Soft));
        sounds.Add(SoundNames.ImpactWood, new(ImpactSounds.Wood, Event));
        sounds.Add(SoundNames.ImpactMetal, new(ImpactSounds.Metal, Event));
        sounds.Add(SoundNames.ImpactGlass, new(ImpactSounds.Glass, Event));
        sounds.Add(SoundNames.BottleClatter, new(ImpactSounds.BottleClatter, Event));
        sounds.Add(SoundNames.CanClatter, new(ImpactSounds.CanClatter, Event));
        sounds.Add(SoundNames.Explosion, new(ImpactSounds.Explosion, Loud));
        sounds.Add(SoundNames.CorrectChime, new(ChimeSounds.Correct, Event));
        sounds.Add(SoundNames.WrongChime, new(ChimeSounds.Wrong, Event));
        sounds.Add(SoundNames.Gong1, new(rng => ChimeSounds.Gong(rng, 1), Event));
        sounds.Add(SoundNames.Gong2, new(rng => ChimeSounds.Gong(rng, 2), Event));
        sounds.Add(SoundNames.Gong3, new(rng => ChimeSounds.Gong(rng, 3), Event));
        sounds.Add(SoundNames.Gong4, new(rng => ChimeSounds.Gong(rng, 4), Event));
        sounds.Add(SoundNames.Gong5, new(rng => ChimeSounds.Gong(rng, 5), Event));
        sounds.Add(SoundNames.Saw, new(WorkSounds.Saw, Soft, Loops: true));
        sounds.Add(SoundNames.Boil, new(WorkSounds.Boil, Soft, Loops: true));
        sounds.Add(SoundNames.AmbientDrone, new(AmbientSounds.Drone, -4f, Loops: true));
        sounds.Add(SoundNames.Heartbeat, new(AmbientSounds.Heartbeat, Event, Loops: true));
        sounds.Add(SoundNames.Pickup, new(ChimeSounds.Pickup, Soft));
        // The lowest level in the book, about 0.32 of full scale, one decibel under the footsteps.
        sounds.Add(SoundNames.UiClick, new(InterfaceSounds.UiClick, -10f));
        sounds.Add(SoundNames.Jumpscare, new(ChaseSounds.Jumpscare, Loud));
        sounds.Add(SoundNames.WindIndoors, new(AmbienceSounds.WindIndoors, Soft, Loops: true));
        sounds.Add(SoundNames.WindOutdoors, new(AmbienceSounds.WindOutdoors, Soft, Loops: true));
        sounds.Add(SoundNames.Crickets, new(AmbienceSounds.Crickets, Step, Loops: true));
        sounds.Add(SoundNames.HouseSettle1, new(rng => AmbienceSounds.Settle(rng, 1), Soft));
        sounds.Add(SoundNames.HouseSettle2, new(rng => AmbienceSounds.Settle(rng, 2), Soft));
        sounds.Add(SoundNames.HouseSettle3, new(rng => AmbienceSounds.Settle(rng, 3), Soft));
        sounds.Add(SoundNames.HouseSettle4, new(rng => AmbienceSounds.Settle(rng, 4), Soft));
        sounds.Add(SoundNames.KnockFar1, new(rng => AmbienceSounds.Knock(rng, 1), Event));
        sounds.Add(SoundNames.KnockFar2, new(rng => AmbienceSounds.Knock(rng, 2), Event));
        sounds.Add(SoundNames.KnockFar3, new(rng => AmbienceSounds.Knock(rng, 3), Event));
        sounds.Add(SoundNames.Drip1, new(rng => AmbienceSounds.Drip(rng, 1), Soft));
        sounds.Add(SoundNames.Drip2, new(rng => AmbienceSounds.Drip(rng, 2), Soft));
        sounds.Add(SoundNames.Drip3, new(rng => AmbienceSounds.Drip(rng, 3), Soft));
    }
}
