/*
 * Registers the component types of the interaction area on behalf of GameComponents.Register. Only
 * concrete classes are listed: the abstract InteractionTarget and the ISelectionResponse interface
 * cannot be placed in a scene themselves.
 */
using Engine.Scenes;

namespace Hushfall.Game.Interaction;

/// <summary>The interaction component types that scene files may name: the interactor, its targets and the doors.</summary>
public static class InteractionComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<Interactor>();
        // Interactor looks for this type on a hit object tagged "Selectable" and throws if it is
        // absent.
        registry.Add<Interactable>();
        registry.Add<HoldObject>();
        registry.Add<Score>();
        registry.Add<OutlineSelectionResponse>();
        // InteractionTarget also adds this one from code on its first frame.
        registry.Add<UIinspectscript>();
        registry.Add<TheDoor>();
        registry.Add<DoorController>();
        registry.Add<DoorAutoClose>();
        registry.Add<TriggerHide>();
        registry.Add<InteractorScore>();
        registry.Add<QuestText>();
        registry.Add<PanelQuest>();
        registry.Add<CekPoint>();
        registry.Add<ReviewObject>();
        registry.Add<UIInspectHint>();
        registry.Add<Hint>();
        registry.Add<Gamelan>();
        registry.Add<Tombol>();
        registry.Add<Gergaji>();
        registry.Add<Merebus>();
        registry.Add<MataBatin>();
        registry.Add<TrainingDummy>();
        registry.Add<ScoreCounter>();
    }
}
