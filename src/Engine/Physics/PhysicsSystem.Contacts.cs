using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics.Parts;
using Engine.Runtime;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Contact events. After every step the pairs of colliders in contact are gathered: pairs with a Jitter
// contact (bodies at rest keep theirs while they sleep), trigger pairs noted by the narrow phase, and the
// triggers each mover overlaps. A pair that was not in contact at the end of the step before is new and
// is told to both sides; a pair that parts and touches again is new again. New pairs are told in the
// order of their colliders' switch-on, not in Jitter's storage order, which differs from run to run.
public sealed partial class PhysicsSystem
{
    static readonly Comparison<(ColliderPair Pair, Touch Touch)> BySwitchOn = static (x, y) =>
        x.Pair.A.Id != y.Pair.A.Id ? x.Pair.A.Id.CompareTo(y.Pair.A.Id) : x.Pair.B.Id.CompareTo(y.Pair.B.Id);

    Dictionary<ColliderPair, Touch> touching = new();
    Dictionary<ColliderPair, Touch> touched = new();
    readonly Dictionary<ColliderPair, Touch> triggerContacts = new();
    readonly List<(ColliderPair Pair, Touch Touch)> started = new();
    readonly List<Collider> overlapping = new();

    /// <summary>Called by the narrow phase for a contact it drops because a trigger is in it.</summary>
    internal void NoteTriggerContact(Collider a, Collider b, in JVector pointOnA, in JVector normalFromAToB)
    {
        // Two triggers do not meet each other.
        if (a.IsTrigger && b.IsTrigger)
            return;
        var pair = ColliderPair.Of(a, b, out bool flipped);
        var normal = normalFromAToB.ToNumerics();
        triggerContacts.TryAdd(pair, new Touch(pointOnA.ToNumerics(), flipped ? -normal : normal));
    }

    void CollectContacts()
    {
        foreach (ref var data in world.RawData.Contacts)
        {
            if ((data.UsageMask & ContactData.MaskContactAll) == 0)
                continue;
            if (!partsById.TryGetValue(data.Key.Key1, out var first) || !partsById.TryGetValue(data.Key.Key2, out var second))
                continue;
            var pair = ColliderPair.Of(PartOwner.Of(first)!, PartOwner.Of(second)!, out bool flipped);
            if (touching.ContainsKey(pair))
                continue;
            touching[pair] = touched.ContainsKey(pair) ? default : TouchOf(ref data, first, flipped);
        }

        foreach (var (pair, touch) in triggerContacts)
            touching.TryAdd(pair, touch);
        triggerContacts.Clear();

        // The narrow phase skips sleeping bodies, so a trigger pair stays while its moving side sleeps.
        foreach (var (pair, touch) in touched)
            if (pair.IsTrigger && !touching.ContainsKey(pair) && Dozing(pair))
                touching[pair] = touch;

        // Jitter never tests a kinematic mover against static triggers, so movers look for theirs.
        foreach (var mover in movers)
        {
            OverlapCapsuleTriggers(mover.WorldCenter, mover.Radius, mover.StraightLength / 2, mover, overlapping);
            foreach (var trigger in overlapping)
            {
                var pair = ColliderPair.Of(mover, trigger, out bool flipped);
                if (!touching.ContainsKey(pair))
                    touching[pair] = touched.ContainsKey(pair) ? default : MoverTouch(mover, trigger, flipped);
            }
        }

        foreach (var (pair, touch) in touching)
            if (!touched.ContainsKey(pair))
                started.Add((pair, touch));
        if (started.Count > 1)
            started.Sort(BySwitchOn);
        (touched, touching) = (touching, touched);
        touching.Clear();
    }

    void DeliverContacts()
    {
        foreach (var (pair, touch) in started)
        {
            var hook = pair.IsTrigger ? Hook.TriggerEntered : Hook.CollisionStarted;
            // Each side is told of the other, with the normal pointing from the other side towards it.
            Tell(pair.B, pair.A, hook, touch.Point, touch.Normal);
            Tell(pair.A, pair.B, hook, touch.Point, -touch.Normal);
        }
        started.Clear();
    }

    void Tell(Collider self, Collider other, Hook hook, Vector3 point, Vector3 normal)
    {
        var contact = new Contact(other.SceneObject, other, other.BodyObject, point, normal);
        World.SendContact(self.SceneObject, hook, contact);
        var bodyObject = self.BodyObject;
        if (bodyObject != self.SceneObject)
            World.SendContact(bodyObject, hook, contact);
    }

    /// <summary>The first live point of a Jitter contact, with its normal turned to point from the pair's A to its B.</summary>
    static Touch TouchOf(ref ContactData data, RigidBodyShape first, bool flipped)
    {
        uint mask = data.UsageMask;
        var contact = (mask & ContactData.MaskContact0) != 0 ? data.Contact0
            : (mask & ContactData.MaskContact1) != 0 ? data.Contact1
            : (mask & ContactData.MaskContact2) != 0 ? data.Contact2
            : data.Contact3;
        var point = data.Body1.Data.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
        // Jitter's normal points from its first body to its second.
        var normal = contact.Normal.ToNumerics();
        bool firstIsBody1 = Unsafe.AreSame(ref first.RigidBody.Data, ref data.Body1.Data);
        return new Touch(point, firstIsBody1 != flipped ? normal : -normal);
    }

    static Touch MoverTouch(CharacterMover mover, Collider trigger, bool flipped)
    {
        var capsule = SupportPrimitives.CreateCapsule(mover.Radius, mover.StraightLength / 2);
        var at = mover.WorldCenter.ToJitter();
        foreach (var shape in trigger.Parts)
        {
            var body = shape.RigidBody;
            if (NarrowPhase.Collision(capsule, shape, JQuaternion.Identity, body.Orientation, at, body.Position,
                    out var onMover, out _, out var normal, out float penetration) && penetration >= 0)
            {
                var n = normal.ToNumerics();
                return new Touch(onMover.ToNumerics(), flipped ? -n : n);
            }
        }
        return new Touch(mover.WorldCenter, Vector3.Zero);
    }

    /// <summary>True for a trigger pair whose moving side sleeps (so the narrow phase did not look at it).</summary>
    bool Dozing(ColliderPair pair) => Resting(pair.A, out bool aSleeps) && Resting(pair.B, out bool bSleeps) && (aSleeps || bSleeps);

    /// <summary>True for a collider still in the world that is not awake on a dynamic body (nor a mover, which is checked anew every step).</summary>
    bool Resting(Collider c, out bool sleeps)
    {
        sleeps = false;
        if (c.System != this || c is CharacterMover)
            return false;
        if (c.Body is { IsKinematic: false } body)
            return sleeps = body.IsSleeping;
        return true;
    }
}
