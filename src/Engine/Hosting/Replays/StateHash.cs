using System.Numerics;
using Engine.Runtime;

namespace Engine.Hosting.Replays;

/// <summary>
/// A 64-bit hash of the game's state: the active scene, the game clock, and every loaded object's name,
/// whether it is switched on, and its local position, rotation and scale, bit for bit. Two runs that
/// went apart anywhere that shows move something, switch something or change the clock soon after.
/// </summary>
public static class StateHash
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(GameWorld world)
    {
        ulong hash = Offset;
        Mix(ref hash, (uint)world.Scenes.Active.BuildIndex);
        Mix(ref hash, BitConverter.DoubleToUInt64Bits(world.Clock.Time));
        foreach (var root in world.Scenes.LoadedRoots())
            MixObject(ref hash, root);
        return hash;
    }

    static void MixObject(ref ulong hash, SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        foreach (char c in o.Name)
            Mix(ref hash, c);
        Mix(ref hash, o.ActiveSelf ? 1u : 0u);
        var t = o.Transform;
        Mix(ref hash, t.LocalPosition);
        var r = t.LocalRotation;
        Mix(ref hash, new Vector3(r.X, r.Y, r.Z));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(r.W));
        Mix(ref hash, t.LocalScale);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            MixObject(ref hash, children[i]);
    }

    static void Mix(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    static void Mix(ref ulong hash, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (i * 8));
            hash *= Prime;
        }
    }

    static void Mix(ref ulong hash, uint value) => Mix(ref hash, (ulong)value);
}
