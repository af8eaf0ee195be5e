/*
 * Fills a registry with the component types a scene file may name. HushfallGame.CreateRegistry
 * passes in a new, empty registry; the platform's types go in first, then the game's own.
 * Interaction, player, enemy, advert and effect types come from a registrar for each area, the
 * rest are listed here. A new component class must be added here or in its area's registrar before
 * a scene can name it.
 */
using Engine.Hosting;
using Engine.Scenes;
using Hushfall.Game.Ads;
using Hushfall.Game.Common;
using Hushfall.Game.Effects;
using Hushfall.Game.Enemies;
using Hushfall.Game.Flow;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;

namespace Hushfall.Game;

/// <summary>Every component type the game's scene files may name: the platform's and the game's own.</summary>
public static class GameComponents
{
    public static void Register(ComponentRegistry registry)
    {
        EngineComponents.Register(registry);
        registry.Add<SettingsMenu>();
        registry.Add<Loading>();
        registry.Add<LoadingAnimation>();
        registry.Add<LoadLevel>();
        registry.Add<StoryStart>();
        registry.Add<CheckInternet>();
        registry.Add<Link>();
        registry.Add<OptionsSetting>();
        registry.Add<SetGrapik>();
        registry.Add<ScreenON>();
        registry.Add<SwitchToggle>();
        registry.Add<OnPaused>();
        registry.Add<DisplaySwitches>();
        registry.Add<OptionsScreen>();
        registry.Add<NewGameGuard>();
        registry.Add<LevelEnding>();
        registry.Add<CountDownController>();
        registry.Add<CountTimeDown>();
        registry.Add<CountTimeSet>();
        // TimeLimit does nothing while its clock field is null, so a scene with a timed run has to
        // name a CountTimeDown as well.
        registry.Add<TimeLimit>();
        InteractionComponents.Register(registry);
        PlayerComponents.Register(registry);
        EnemyComponents.Register(registry);
        AdvertComponents.Register(registry);
        EffectComponents.Register(registry);
        registry.Add<ObjectSwitch>();
        registry.Add<CallbackGate>();
        registry.Add<KeyShortcut>();
        registry.Add<FreePointer>();
        registry.Add<CallbacksWhenShown>();
        registry.Add<FirstFocus>();
        registry.Add<BuildIndexGate>();
        registry.Add<StackLayout>();
        registry.Add<Caption>();
        registry.Add<Checklist>();
    }
}
