using System.Numerics;
using System.Runtime.CompilerServices;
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

    // The places hiding the player right now, per world: an enemy asks every time it looks, so the answer
    // must not cost a walk over the whole scene (which grows with every enemy in it).
    static readonly ConditionalWeakTable<GameWorld, List<TriggerHide>> HidingNow = new();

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
        {
            hidSince = Time.Time;
            HidingNow.GetOrCreateValue(World).Add(this);
        }
        else if (!inside && isHiding)
            Leave();
        isHiding = inside;
    }

    protected override void OnSwitchedOff()
    {
        if (isHiding)
            Leave();
        isHiding = false;
    }

    protected override void OnDestroyed() => OnSwitchedOff();

    void Leave()
    {
        if (HidingNow.TryGetValue(World, out var list))
            list.Remove(this);
    }

    /// <summary>
    /// Whether a hiding place keeps the target from a watcher that last saw him at the scaled time
    /// lastSeen: he is hiding and the watcher did not have him in sight as he went in.
    /// </summary>
    public static bool Conceals(GameWorld world, SceneObject target, double lastSeen)
    {
        if (!HidingNow.TryGetValue(world, out var list))
            return false;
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
