using System.Numerics;

namespace Engine.Rendering.Baking;

/// <summary>
/// The static meshes as solids for ray tests: each a box (round shapes stand as the box around them,
/// spheres as themselves) in its own unit space, in a bounding-volume tree so a ray only meets the few
/// near it. Read-only once built, so any number of threads may cast rays at once.
/// </summary>
internal sealed class Occluders
{
    readonly struct Solid
    {
        public readonly Matrix4x4 ToLocal;
        public readonly Matrix4x4 NormalToWorld;
        public readonly Vector3 HalfSize;
        public readonly bool Round;
        public readonly Vector3 Albedo;

        public Solid(Matrix4x4 toLocal, Matrix4x4 normalToWorld, Vector3 halfSize, bool round, Vector3 albedo)
        {
            ToLocal = toLocal;
            NormalToWorld = normalToWorld;
            HalfSize = halfSize;
            Round = round;
            Albedo = albedo;
        }
    }

    struct Node
    {
        public Vector3 Min, Max;
        // A leaf's solids are order[First .. First + Count); an inner node's children are Left and Left + 1.
        public int Left, First, Count;
    }

    const int LeafSize = 3;

    readonly Solid[] solids;
    readonly int[] order;
    readonly List<Node> nodes = new();
    readonly Node[] tree;

    public Occluders(IReadOnlyList<BakeSurface> surfaces)
    {
        var list = new List<Solid>();
        var bounds = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var s in surfaces)
        {
            // The ground's gentle height field blocks no lamp: it is lit, not an occluder.
            if (s.Shape == MeshShape.Terrain)
                continue;
            Vector3 half = s.Shape switch
            {
                MeshShape.Plane => new Vector3(0.5f, 0.002f, 0.5f),
                MeshShape.Cylinder or MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
                _ => new Vector3(0.5f),
            };
            if (!Matrix4x4.Invert(s.World, out var toLocal))
                continue;
            var normal = Matrix4x4.Transpose(toLocal);
            list.Add(new Solid(toLocal, normal, half, s.Shape == MeshShape.Sphere, s.Albedo));
            bounds.Add(WorldBounds(s.World, half));
        }
        solids = list.ToArray();
        order = Enumerable.Range(0, solids.Length).ToArray();
        var boxes = bounds.ToArray();
        nodes.Add(default);
        if (solids.Length > 0)
            Build(0, 0, solids.Length, boxes);
        tree = nodes.ToArray();
        nodes.Clear();
    }

    public int Count => solids.Length;

    static (Vector3, Vector3) WorldBounds(Matrix4x4 world, Vector3 half)
    {
        var centre = Vector3.Transform(Vector3.Zero, world);
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        return (centre - extent, centre + extent);
    }

    void Build(int index, int first, int count, (Vector3 Min, Vector3 Max)[] boxes)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, boxes[order[i]].Min);
            max = Vector3.Max(max, boxes[order[i]].Max);
        }
        if (count <= LeafSize)
        {
            nodes[index] = new Node { Min = min, Max = max, Left = -1, First = first, Count = count };
            return;
        }
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        Array.Sort(order, first, count, Comparer<int>.Create((a, b) =>
            Centre(boxes[a], axis).CompareTo(Centre(boxes[b], axis))));
        int left = nodes.Count;
        nodes.Add(default);
        nodes.Add(default);
        nodes[index] = new Node { Min = min, Max = max, Left = left, First = 0, Count = 0 };
        int half = count / 2;
        Build(left, first, half, boxes);
        Build(left + 1, first + half, count - half, boxes);
    }

    static float Centre((Vector3 Min, Vector3 Max) box, int axis) => axis switch
    {
        0 => box.Min.X + box.Max.X,
        1 => box.Min.Y + box.Max.Y,
        _ => box.Min.Z + box.Max.Z,
    };

    /// <summary>
    /// True when something solid lies on the segment from the origin along the direction within the
    /// distance; the solid <paramref name="ignore"/> (a lamp's own fixture) lets light through.
    /// </summary>
    public bool Blocked(Vector3 origin, Vector3 direction, float distance, int ignore = -1) =>
        Cast(origin, direction, distance, anyHit: true, ignore, out _, out _, out _);

    /// <summary>The nearest solid the ray meets within the distance: how far, the surface's normal and colour there.</summary>
    public bool Nearest(Vector3 origin, Vector3 direction, float distance, out float hit, out Vector3 normal, out Vector3 albedo) =>
        Cast(origin, direction, distance, anyHit: false, -1, out hit, out normal, out albedo);

    /// <summary>True when the point lies inside a solid (a texel buried in a wall).</summary>
    public bool Inside(Vector3 point) => SolidAt(point) >= 0;

    /// <summary>The solid the point lies inside (a bulb in its lamp's shade), or -1.</summary>
    public int SolidAt(Vector3 point)
    {
        if (solids.Length == 0)
            return -1;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref tree[stack[--top]];
            if (point.X < node.Min.X || point.Y < node.Min.Y || point.Z < node.Min.Z || point.X > node.Max.X || point.Y > node.Max.Y || point.Z > node.Max.Z)
                continue;
            if (node.Left >= 0)
            {
                stack[top++] = node.Left;
                stack[top++] = node.Left + 1;
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
            {
                ref readonly var s = ref solids[order[i]];
                var p = Vector3.Transform(point, s.ToLocal);
                bool inside = s.Round ? p.LengthSquared() < 0.25f : MathF.Abs(p.X) < s.HalfSize.X && MathF.Abs(p.Y) < s.HalfSize.Y && MathF.Abs(p.Z) < s.HalfSize.Z;
                if (inside)
                    return order[i];
            }
        }
        return -1;
    }

    bool Cast(Vector3 origin, Vector3 direction, float distance, bool anyHit, int ignore, out float hit, out Vector3 normal, out Vector3 albedo)
    {
        hit = distance;
        normal = default;
        albedo = default;
        if (solids.Length == 0)
            return false;
        bool found = false;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref tree[stack[--top]];
            if (!SlabHit(origin, inverse, node.Min, node.Max, hit))
                continue;
            if (node.Left >= 0)
            {
                stack[top++] = node.Left;
                stack[top++] = node.Left + 1;
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
            {
                if (order[i] == ignore)
                    continue;
                ref readonly var s = ref solids[order[i]];
                var o = Vector3.Transform(origin, s.ToLocal);
                var d = Vector3.TransformNormal(direction, s.ToLocal);
                if (!HitSolid(s, o, d, hit, out float t, out var localNormal))
                    continue;
                if (anyHit)
                {
                    hit = t;
                    return true;
                }
                found = true;
                hit = t;
                normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, s.NormalToWorld));
                albedo = s.Albedo;
            }
        }
        return found;
    }

    static bool SlabHit(Vector3 o, Vector3 inverse, Vector3 min, Vector3 max, float limit)
    {
        var t0 = (min - o) * inverse;
        var t1 = (max - o) * inverse;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, limit));
        // NaN from a zero direction component against a face plane counts as a miss, which is harmless.
        return enter <= exit;
    }

    // The ray in the solid's unit space (t is the same parameter as in the world); only entering hits count,
    // so a ray that starts inside a solid passes out of it.
    static bool HitSolid(in Solid s, Vector3 o, Vector3 d, float limit, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (s.Round)
        {
            float a = Vector3.Dot(d, d);
            float b = Vector3.Dot(o, d);
            float c = Vector3.Dot(o, o) - 0.25f;
            float disc = b * b - a * c;
            if (disc < 0 || c < 0)
                return false;
            t = (-b - MathF.Sqrt(disc)) / a;
            if (t <= 0 || t >= limit)
                return false;
            normal = o + d * t;
            return true;
        }
        float enter = 0f, exit = limit;
        int axis = -1;
        float sign = 0;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float h = k == 0 ? s.HalfSize.X : k == 1 ? s.HalfSize.Y : s.HalfSize.Z;
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok < -h || ok > h)
                    return false;
                continue;
            }
            float ta = (-h - ok) / dk, tb = (h - ok) / dk;
            float faceSign = -1f;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                faceSign = 1f;
            }
            if (ta > enter)
            {
                enter = ta;
                axis = k;
                sign = faceSign;
            }
            exit = MathF.Min(exit, tb);
            if (enter > exit)
                return false;
        }
        if (axis < 0)
            return false;
        t = enter;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }
}
