using System.Numerics;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Common;

namespace Hushfall.Game.Interaction;

/// <summary>
/// Fires its callbacks when the player walks into the trigger zone on its object. A zone that hides the
/// player (a wardrobe, a gap behind the shelves) also keeps him out of every enemy's sight and reach
/// while his feet are inside it, except from an enemy that saw him go in.
/// </summary>
public sealed class TriggerHide : Component
{
    public SceneEvent onInteract = new();
    /// <summary>Whether standing in the zone hides the player from the enemies.</summary>
    public bool hidesPlayer;

    /// <summary>True while the player's feet are inside a zone that hides.</summary>
    public bool isHiding { get; private set; }

    /// <summary>Scaled time at which the player last went in.</summary>
    public double hidSince { get; private set; }

    // An enemy that had the player in sight this shortly before he went in saw him go in: the
    // patrolling figure looks only every 0.3 s.
    const double SeenGoingIn = 0.5;

    [ThreadStatic] static List<TriggerHide>? places;

    Collider? zone;
    SceneObject? player;

    protected override void OnFirstFrame()
    {
        zone = SceneObject.Find<Collider>();
        player = World.FindByTag(Tags.Player);
    }

    protected override void OnTriggerEntered(in Contact contact)
    {
        if (contact.Other.CompareTag(Tags.Player))
            onInteract.Invoke();
    }

    protected override void OnFrame()
    {
        bool inside = hidesPlayer && zone is not null && player is not null
                      && zone.Bounds.Contains(player.Transform.Position + new Vector3(0f, 0.1f, 0f));
        if (inside && !isHiding)
            hidSince = Time.Time;
        isHiding = inside;
    }

    protected override void OnSwitchedOff() => isHiding = false;

    /// <summary>
    /// Whether a hiding place keeps the target from a watcher that last saw him at the scaled time
    /// lastSeen: he is hiding and the watcher did not have him in sight as he went in.
    /// </summary>
    public static bool Conceals(GameWorld world, SceneObject target, double lastSeen)
    {
        var list = places ??= new List<TriggerHide>();
        world.FindAll(list);
        foreach (var place in list)
            if (place.isHiding && IsPartOf(target, place.player!) && lastSeen < place.hidSince - SeenGoingIn)
                return true;
        return false;
    }

    static bool IsPartOf(SceneObject? part, SceneObject whole)
    {
        for (; part is not null; part = part.Parent)
            if (part == whole)
                return true;
        return false;
    }
}
