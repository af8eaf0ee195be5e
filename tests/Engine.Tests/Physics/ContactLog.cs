/*
 * Appends trigger entries and collision starts to one list as they arrive, so tests can check
 * their order, number and details for a single object.
 */
using Engine.Runtime;

namespace Engine.Tests.Physics;

/// <summary>Records the contact hooks its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(Hook Hook, Contact Contact)> Seen = new();

    public int Count(Hook hook) => Seen.Count(s => s.Hook == hook);

    protected internal override void OnTriggerEntered(in Contact contact) => Seen.Add((Hook.TriggerEntered, contact));

    protected internal override void OnCollisionStarted(in Contact contact) => Seen.Add((Hook.CollisionStarted, contact));
}
