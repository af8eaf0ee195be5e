using Hushfall.Engine.Scenes;

namespace Hushfall.Game.Interaction;

/// <summary>The interaction component types that scene files may name: the interactor, its targets and the doors.</summary>
public static class InteractionComponents
{
    public static void Register(ComponentRegistry registry) =>
        registry.Add<Interactor>().Add<Interactable>().Add<HoldObject>().Add<Score>()
            .Add<OutlineSelectionResponse>().Add<UIinspectscript>()
            .Add<TheDoor>().Add<DoorController>().Add<DoorAutoClose>().Add<TriggerHide>()
            .Add<TrainingDummy>();
}
