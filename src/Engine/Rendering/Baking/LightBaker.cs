using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering.Baking;

/// <summary>
/// Bakes a level's light map: each face of each static box (and each plane) gets a chart of texels at
/// the settings' density, packed into one atlas; each texel takes the baked lamps' light as the lit
/// shader shades it (same fall-off, cone and wrap), shadowed by rays to points over the bulb, plus the
/// light bounced once off the static surfaces around it and the occlusion of its corner, both from rays
/// over its hemisphere. Charts are baked in parallel; the result depends only on the input.
/// </summary>
public static class LightBaker
{
    const float Lift = 0.01f;
    const float GatherReach = 8f;
    const float GoldenAngle = 2.3999632f;

    /// <summary>The unit box's faces as the primitive builds them: normal, then the axes its texture coordinates run along.</summary>
    static readonly (Vector3 N, Vector3 U, Vector3 V)[] BoxFaces = MakeBoxFaces();

    static readonly (Vector3 N, Vector3 U, Vector3 V)[] PlaneFaces = [(Axis.Up, Vector3.UnitX, Vector3.UnitZ)];

    static (Vector3, Vector3, Vector3)[] MakeBoxFaces()
    {
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Axis.Up, -Axis.Up, Vector3.UnitZ, -Vector3.UnitZ];
        return axes.Select(n =>
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Axis.Up;
            return (n, u, Vector3.Cross(n, u));
        }).ToArray();
    }

    /// <summary>The faces of a mapped shape: their normals and the axes of their texture coordinates, in the unit shape.</summary>
    public static ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> FacesOf(MeshShape shape) => shape switch
    {
        MeshShape.Box => BoxFaces,
        MeshShape.Plane or MeshShape.Terrain => PlaneFaces,
        _ => ReadOnlySpan<(Vector3, Vector3, Vector3)>.Empty,
    };

    /// <summary>The point of a face at texture coordinates (s, t), in the unit shape.</summary>
    public static Vector3 FacePoint(MeshShape shape, int face, float s, float t)
    {
        var (n, u, v) = FacesOf(shape)[face];
        return (shape == MeshShape.Plane ? Vector3.Zero : 0.5f * n) + (s - 0.5f) * u + (t - 0.5f) * v;
    }

    /// <summary>
    /// A terrain's surface point and normal at texture coordinates (s, t) over its grid, in the terrain's
    /// own space: the height field interpolated as the mesh is, the normal from the slope one cell either side.
    /// </summary>
    public static (Vector3 Point, Vector3 Normal) TerrainPoint(TerrainMap map, float s, float t)
    {
        float x = s * map.Size.X, z = t * map.Size.Z;
        float dx = map.Size.X / Math.Max(map.Resolution - 1, 1), dz = map.Size.Z / Math.Max(map.Resolution - 1, 1);
        var point = new Vector3(x, map.HeightAt(x, z), z);
        var across = new Vector3(2 * dx, map.HeightAt(x + dx, z) - map.HeightAt(x - dx, z), 0);
        var along = new Vector3(0, map.HeightAt(x, z + dz) - map.HeightAt(x, z - dz), 2 * dz);
        return (point, Vector3.Normalize(Vector3.Cross(along, across)));
    }

    readonly struct Job(int surface, int face, LightChart chart)
    {
        public readonly int Surface = surface, Face = face;
        public readonly LightChart Chart = chart;
    }

    /// <summary>
    /// Bakes the map. <paramref name="progress"/> hears the share done (0 to 1) from the worker threads as
    /// charts finish; a cancelled bake throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static LightMap Bake(LightBakeInput input, LightBakeSettings settings, string hash, Action<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(input);
        var s = (settings ?? new LightBakeSettings()).Clamped();
        var (width, height, charts, jobs) = Layout(input, s);
        var occluders = new Occluders(input.Surfaces);
        // A bulb inside a static shade or lamp body shines out through it.
        var fixtures = input.Lamps.Select(l => occluders.SolidAt(l.Position)).ToArray();
        var main = new Vector4[width * height];
        var flicker = new Vector4[width * height];
        var valid = new bool[width * height];
        long total = 0;
        foreach (var job in jobs)
            total += job.Chart.Width * job.Chart.Height;
        long done = 0;
        progress?.Invoke(0f);
        var options = new ParallelOptions { CancellationToken = cancel };
        Parallel.For(0, jobs.Count, options, j =>
        {
            var job = jobs[j];
            BakeChart(input, s, occluders, fixtures, job, width, main, flicker, valid);
            FillBuried(job.Chart, width, main, flicker, valid);
            long now = Interlocked.Add(ref done, job.Chart.Width * job.Chart.Height);
            progress?.Invoke(total == 0 ? 1f : (float)now / total);
        });
        foreach (var job in jobs)
            Border(job.Chart, width, main, flicker);
        var texels = new byte[width * height * 8];
        for (int i = 0; i < main.Length; i++)
        {
            var m = main[i];
            texels[4 * i] = LightMap.Encode(m.X);
            texels[4 * i + 1] = LightMap.Encode(m.Y);
            texels[4 * i + 2] = LightMap.Encode(m.Z);
            texels[4 * i + 3] = (byte)Math.Clamp(MathF.Round(m.W * 255f), 0, 255);
            var f = flicker[i];
            int k = 4 * (i + main.Length);
            texels[k] = LightMap.Encode(f.X);
            texels[k + 1] = LightMap.Encode(f.Y);
            texels[k + 2] = LightMap.Encode(f.Z);
            texels[k + 3] = LightMap.Encode(f.W);
        }
        progress?.Invoke(1f);
        return new LightMap(width, height, texels, charts, hash);
    }

    // Charts at the density, packed in shelves; a level that does not fit is laid out again less densely.
    static (int Width, int Height, LightChart[][] Charts, List<Job> Jobs) Layout(LightBakeInput input, LightBakeSettings s)
    {
        float density = s.TexelsPerMetre;
        for (int attempt = 0; ; attempt++)
        {
            var sizes = new List<(int Surface, int Face, int W, int H)>();
            long area = 0;
            for (int i = 0; i < input.Surfaces.Count; i++)
            {
                var surface = input.Surfaces[i];
                var faces = surface.IsMapped ? FacesOf(surface.Shape) : default;
                for (int f = 0; f < faces.Length; f++)
                {
                    // A terrain's one chart covers its whole grid, as long and wide as the terrain.
                    var extent = surface.Terrain is { } map ? map.Size : Vector3.One;
                    float lu = Vector3.TransformNormal(faces[f].U * extent.X, surface.World).Length();
                    float lv = Vector3.TransformNormal(faces[f].V * (surface.Terrain != null ? extent.Z : 1f), surface.World).Length();
                    int w = Math.Clamp((int)MathF.Ceiling(lu * density), 1, s.MaxChartSize);
                    int h = Math.Clamp((int)MathF.Ceiling(lv * density), 1, s.MaxChartSize);
                    sizes.Add((i, f, w, h));
                    area += (long)(w + 2) * (h + 2);
                }
            }
            int width = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(area * 1.1f) / 4f) * 4, 16, s.MaxAtlasSize);
            var order = sizes.OrderByDescending(c => c.H).ThenByDescending(c => c.W).ToList();
            var placed = new LightChart[sizes.Count];
            int x = 0, y = 0, shelf = 0;
            bool fits = true;
            var index = new Dictionary<(int, int), int>();
            for (int k = 0; k < sizes.Count; k++)
                index[(sizes[k].Surface, sizes[k].Face)] = k;
            foreach (var c in order)
            {
                if (x + c.W + 2 > width)
                {
                    x = 0;
                    y += shelf;
                    shelf = 0;
                }
                if (c.W + 2 > width)
                {
                    fits = false;
                    break;
                }
                placed[index[(c.Surface, c.Face)]] = new LightChart(x + 1, y + 1, c.W, c.H);
                x += c.W + 2;
                shelf = Math.Max(shelf, c.H + 2);
            }
            int height = Math.Max(y + shelf, 1);
            if (!fits || height > s.MaxAtlasSize)
            {
                if (attempt == 40)
                    throw new InvalidOperationException($"The static geometry ({sizes.Count} faces) does not fit a light map of {s.MaxAtlasSize} texels a side.");
                density *= 0.85f;
                continue;
            }
            var charts = new LightChart[input.Surfaces.Count][];
            var jobs = new List<Job>();
            int next = 0;
            for (int i = 0; i < input.Surfaces.Count; i++)
            {
                int faces = input.Surfaces[i].IsMapped ? FacesOf(input.Surfaces[i].Shape).Length : 0;
                charts[i] = new LightChart[faces];
                for (int f = 0; f < faces; f++, next++)
                {
                    charts[i][f] = placed[next];
                    jobs.Add(new Job(i, f, placed[next]));
                }
            }
            return (width, height, charts, jobs);
        }
    }

    static void BakeChart(LightBakeInput input, LightBakeSettings s, Occluders occluders, int[] fixtures, Job job, int width,
        Vector4[] main, Vector4[] flicker, bool[] valid)
    {
        var surface = input.Surfaces[job.Surface];
        var (n, _, _) = FacesOf(surface.Shape)[job.Face];
        Matrix4x4.Invert(surface.World, out var inverse);
        var normal = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse)));
        var c = job.Chart;
        for (int j = 0; j < c.Height; j++)
            for (int i = 0; i < c.Width; i++)
            {
                float u = (i + 0.5f) / c.Width, v = (j + 0.5f) / c.Height;
                Vector3 origin;
                if (surface.Terrain is { } map)
                {
                    var (local, up) = TerrainPoint(map, u, v);
                    normal = Vector3.Normalize(Vector3.TransformNormal(up, Matrix4x4.Transpose(inverse)));
                    origin = Vector3.Transform(local, surface.World) + normal * Lift;
                }
                else
                    origin = Vector3.Transform(FacePoint(surface.Shape, job.Face, u, v), surface.World) + normal * Lift;
                int at = (c.Y + j) * width + c.X + i;
                if (occluders.Inside(origin))
                    continue;
                valid[at] = true;
                uint seed = Hash((uint)job.Surface, (uint)job.Face, (uint)i, (uint)j);
                float turn = (seed & 0xFFFF) / 65536f * MathF.Tau;
                var light = Vector3.Zero;
                var channels = Vector4.Zero;
                Direct(input.Lamps, fixtures, occluders, origin, normal, s.ShadowSamples, turn, ref light, ref channels);
                float occlusion = Gather(input.Lamps, fixtures, occluders, origin, normal, s, turn, ref light, ref channels);
                main[at] = new Vector4(light, 1f - s.Occlusion * occlusion);
                flicker[at] = channels;
            }
    }

    // The lamps' light at a point as the lit shader shades it, each lamp's share of its bulb in view.
    static void Direct(List<BakeLamp> lamps, int[] fixtures, Occluders occluders, Vector3 origin, Vector3 normal, int samples, float turn,
        ref Vector3 light, ref Vector4 channels)
    {
        for (int n = 0; n < lamps.Count; n++)
        {
            var lamp = lamps[n];
            float weight = Weight(lamp, origin, normal, out var l, out float d);
            if (weight <= 1e-4f)
                continue;
            float seen = samples <= 1 || lamp.Radius <= 0
                ? (occluders.Blocked(origin, l, d - Lift, fixtures[n]) ? 0f : 1f)
                : Visible(occluders, origin, lamp, fixtures[n], l, d, samples, turn);
            Add(lamp, weight * seen, Vector3.One, ref light, ref channels);
        }
    }

    static void Add(in BakeLamp lamp, float amount, Vector3 albedo, ref Vector3 light, ref Vector4 channels)
    {
        if (amount <= 0)
            return;
        if (lamp.Channel < 0)
        {
            light += lamp.Color * albedo * amount;
            return;
        }
        float grey = lamp.Color.X * (albedo.X * 0.3f + albedo.Y * 0.59f + albedo.Z * 0.11f) * amount;
        switch (lamp.Channel)
        {
            case 0: channels.X += grey; break;
            case 1: channels.Y += grey; break;
            case 2: channels.Z += grey; break;
            default: channels.W += grey; break;
        }
    }

    /// <summary>The lit shader's share of a lamp's light at a point facing along a normal (before shadows).</summary>
    internal static float Weight(in BakeLamp lamp, Vector3 point, Vector3 normal, out Vector3 l, out float d)
    {
        var toLamp = lamp.Position - point;
        d = toLamp.Length();
        l = toLamp / MathF.Max(d, 1e-4f);
        if (d >= lamp.Range)
            return 0f;
        float x = d / lamp.Range;
        float edge = Math.Clamp(1f - x * x * x * x, 0f, 1f);
        float fall = edge * edge / (1f + 4f * x * x);
        float cone = 1f;
        if (lamp.Spot)
        {
            float c = Vector3.Dot(-l, lamp.Direction);
            cone = SmoothStep(lamp.CosOuter, lamp.CosInner, c) * (0.65f + 0.35f * SmoothStep(lamp.CosInner, 1f, c));
        }
        float diffuse = MathF.Max((Vector3.Dot(normal, l) + 0.08f) / 1.08f, 0f);
        return fall * cone * diffuse;
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Rays to points spread over a disc of the bulb's size facing the point: the share that gets through.
    static float Visible(Occluders occluders, Vector3 origin, in BakeLamp lamp, int fixture, Vector3 l, float d, int samples, float turn)
    {
        Frame(l, out var a, out var b);
        int open = 0;
        for (int k = 0; k < samples; k++)
        {
            float r = lamp.Radius * MathF.Sqrt((k + 0.5f) / samples);
            float angle = k * GoldenAngle + turn;
            var target = lamp.Position + (a * MathF.Cos(angle) + b * MathF.Sin(angle)) * r;
            var ray = target - origin;
            float length = ray.Length();
            if (!occluders.Blocked(origin, ray / length, length - Lift, fixture))
                open++;
        }
        return open / (float)samples;
    }

    // Rays over the hemisphere, more of them towards the normal: the surfaces they meet nearby darken the
    // texel, and the lamps' light on what they meet comes back as bounced light. Returns the occlusion.
    static float Gather(List<BakeLamp> lamps, int[] fixtures, Occluders occluders, Vector3 origin, Vector3 normal, LightBakeSettings s, float turn,
        ref Vector3 light, ref Vector4 channels)
    {
        int rays = s.GatherRays;
        if (rays == 0)
            return 0f;
        Frame(normal, out var a, out var b);
        float occluded = 0f;
        var bounced = Vector3.Zero;
        var bouncedChannels = Vector4.Zero;
        for (int k = 0; k < rays; k++)
        {
            float u = (k + 0.5f) / rays;
            float r = MathF.Sqrt(u);
            float angle = k * GoldenAngle + turn;
            var dir = a * (r * MathF.Cos(angle)) + b * (r * MathF.Sin(angle)) + normal * MathF.Sqrt(1f - u);
            if (!occluders.Nearest(origin, dir, GatherReach, out float t, out var hitNormal, out var albedo))
                continue;
            if (t < s.OcclusionDistance)
            {
                occluded += 1f - t / s.OcclusionDistance;
            }
            if (s.Bounce <= 0 || lamps.Count == 0)
                continue;
            var hit = origin + dir * t + hitNormal * Lift;
            for (int n = 0; n < lamps.Count; n++)
            {
                var lamp = lamps[n];
                float weight = Weight(lamp, hit, hitNormal, out var l, out float d);
                if (weight <= 1e-4f || occluders.Blocked(hit, l, d - Lift, fixtures[n]))
                    continue;
                Add(lamp, weight, albedo * 0.75f, ref bounced, ref bouncedChannels);
            }
        }
        float share = s.Bounce / rays;
        light += bounced * share;
        channels += bouncedChannels * share;
        return occluded / rays;
    }

    static void Frame(Vector3 n, out Vector3 a, out Vector3 b)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Axis.Up : Vector3.UnitX;
        a = Vector3.Normalize(Vector3.Cross(helper, n));
        b = Vector3.Cross(n, a);
    }

    static uint Hash(uint a, uint b, uint c, uint d)
    {
        uint h = 2166136261u;
        foreach (uint v in (ReadOnlySpan<uint>)[a, b, c, d])
        {
            h ^= v;
            h *= 16777619u;
            h ^= h >> 15;
        }
        return h;
    }

    // Texels buried in other geometry (a floor under a wall) take their lit neighbours' values, so the
    // filtering at the edge of what shows does not pull in darkness; a chart buried whole stays open and unlit.
    static void FillBuried(LightChart c, int width, Vector4[] main, Vector4[] flicker, bool[] valid)
    {
        int missing = 0;
        for (int j = 0; j < c.Height; j++)
            for (int i = 0; i < c.Width; i++)
                if (!valid[(c.Y + j) * width + c.X + i])
                    missing++;
        if (missing == 0)
            return;
        if (missing == c.Width * c.Height)
        {
            for (int j = 0; j < c.Height; j++)
                for (int i = 0; i < c.Width; i++)
                    main[(c.Y + j) * width + c.X + i] = new Vector4(0, 0, 0, 1);
            return;
        }
        var filled = new List<(int At, Vector4 Main, Vector4 Flicker)>();
        while (missing > 0)
        {
            filled.Clear();
            for (int j = 0; j < c.Height; j++)
                for (int i = 0; i < c.Width; i++)
                {
                    int at = (c.Y + j) * width + c.X + i;
                    if (valid[at])
                        continue;
                    var sumMain = Vector4.Zero;
                    var sumFlicker = Vector4.Zero;
                    int count = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        int ni = i + (k == 0 ? 1 : k == 1 ? -1 : 0), nj = j + (k == 2 ? 1 : k == 3 ? -1 : 0);
                        if (ni < 0 || nj < 0 || ni >= c.Width || nj >= c.Height)
                            continue;
                        int n = (c.Y + nj) * width + c.X + ni;
                        if (!valid[n])
                            continue;
                        sumMain += main[n];
                        sumFlicker += flicker[n];
                        count++;
                    }
                    if (count > 0)
                        filled.Add((at, sumMain / count, sumFlicker / count));
                }
            foreach (var (at, m, f) in filled)
            {
                main[at] = m;
                flicker[at] = f;
                valid[at] = true;
            }
            missing -= filled.Count;
        }
    }

    // The one-texel frame around a chart repeats its edge, so filtering never reads a neighbour's light.
    static void Border(LightChart c, int width, Vector4[] main, Vector4[] flicker)
    {
        for (int j = -1; j <= c.Height; j++)
            for (int i = -1; i <= c.Width; i++)
            {
                if (i >= 0 && j >= 0 && i < c.Width && j < c.Height)
                    continue;
                int from = (c.Y + Math.Clamp(j, 0, c.Height - 1)) * width + c.X + Math.Clamp(i, 0, c.Width - 1);
                int to = (c.Y + j) * width + c.X + i;
                main[to] = main[from];
                flicker[to] = flicker[from];
            }
    }
}
