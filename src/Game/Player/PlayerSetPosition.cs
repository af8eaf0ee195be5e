using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Hushfall.Game.Common;

namespace Hushfall.Game.Player;

/// <summary>
/// An interaction spot: E (anywhere in the level) holds the player at the target spot, E again lets go
/// and puts the player back where the level started. While held, the player's position is written every
/// frame, so walking away is not possible. The level hears of both through its callbacks.
/// </summary>
public sealed class PlayerSetPosition : Component
{
    [Required]
    public SceneObject? targetPosition;
    /// <summary>Fired when an interaction starts (the player is moved to the spot on the next frame).</summary>
    public SceneEvent onStart = new();
    /// <summary>Fired when the interaction ends and the player is put back.</summary>
    public SceneEvent onStop = new();

    public Transform? playerTransform { get; private set; }
    public Vector3 initialPlayerPosition { get; private set; }
    public bool isInteracting { get; private set; }

    protected override void OnFirstFrame()
    {
        playerTransform = World.FindByTag(Tags.Player)!.Transform;
        initialPlayerPosition = playerTransform.Position;
        isInteracting = false;
    }

    protected override void OnFrame()
    {
        bool pressed = World.Require<InputSystem>().KeyPressed(Key.E);
        if (isInteracting)
        {
            playerTransform!.Position = targetPosition!.Transform.Position;
            if (pressed)
                StopInteraction();
        }
        // The player is moved there on the next frame.
        else if (pressed)
            StartInteraction();
    }

    public void StartInteraction()
    {
        bool was = isInteracting;
        isInteracting = true;
        if (!was)
            onStart.Invoke();
    }

    public void StopInteraction()
    {
        bool was = isInteracting;
        isInteracting = false;
        playerTransform!.Position = initialPlayerPosition;
        if (was)
            onStop.Invoke();
    }
}
