using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Who is on which layer. Most overlap queries look for a layer that holds one or two colliders (an enemy
// asking whether the player is near, several times a frame per enemy); walking the tree for them visits
// every wall and every other enemy in the box first, a cost that grows with the crowd. When the layers a
// query asks for hold only a few colliders, those few are tested directly. The index is remade when a
// collider comes or goes or the world's structure changed (which a change of layer counts as).
public sealed partial class PhysicsSystem
{
    /// <summary>Up to this many colliders on the asked-for layers are tested one by one instead of through the tree.</summary>
    internal const int FewOnLayers = 8;

    readonly List<Collider>[] onLayer = CreateLayerLists();
    int indexedVersion = -1;
    bool indexStale = true;

    static List<Collider>[] CreateLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = new List<Collider>();
        return lists;
    }

    void LayersChanged() => indexStale = true;

    void IndexLayers()
    {
        int version = World.StructureVersion;
        if (!indexStale && version == indexedVersion)
            return;
        foreach (var list in onLayer)
            list.Clear();
        foreach (var c in standing)
            Index(c);
        foreach (var rb in bodies)
            foreach (var c in rb.Colliders)
                Index(c);
        foreach (var mover in movers)
            Index(mover);
        indexedVersion = version;
        indexStale = false;
    }

    void Index(Collider c)
    {
        if (c.OwnerOrNull is { } owner)
            onLayer[owner.Layer].Add(c);
    }

    /// <summary>
    /// The colliders on the mask's layers when they are few (the list is filled and true is returned);
    /// false when the tree is the quicker way.
    /// </summary>
    bool FewOn(int layerMask, List<Collider> few)
    {
        few.Clear();
        if (layerMask == Layers.All)
            return false;
        IndexLayers();
        for (int layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0)
                continue;
            var list = onLayer[layer];
            if (few.Count + list.Count > FewOnLayers)
                return false;
            few.AddRange(list);
        }
        return true;
    }

    // The few colliders' shapes that overlap the probe, each collider once; the caller has prepared the filter.
    void OverlapsAmong<TProbe>(List<Collider> few, in TProbe probe, JVector at, JVector extent, List<Collider> results) where TProbe : struct, ISupportMappable
    {
        var box = new JBoundingBox(at - extent, at + extent);
        foreach (var c in few)
        {
            if (!Admits(c))
                continue;
            foreach (var shape in c.Parts)
            {
                if (!Overlaps(shape.WorldBoundingBox, box))
                    continue;
                var body = shape.RigidBody;
                if (!NarrowPhase.Overlap(probe, shape, JQuaternion.Identity, body.Orientation, at, body.Position))
                    continue;
                results.Add(c);
                break;
            }
        }
    }

    static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
