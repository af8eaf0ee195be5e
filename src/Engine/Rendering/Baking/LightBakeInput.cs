using System.Numerics;
using System.Security.Cryptography;
using Engine.Runtime;
using Engine.Terrains;

namespace Engine.Rendering.Baking;

/// <summary>
/// What a level's light map is baked from: its static meshes and baked lamps, gathered from the scene's
/// objects in a fixed order (so the same level always gives the same surfaces in the same order).
/// </summary>
public sealed class LightBakeInput
{
    /// <summary>At most this many baked lamps flicker, each with a channel of the flicker map.</summary>
    public const int FlickerChannels = 4;

    // Bump when the file changes; a change to the bake's code changes the build written beside it.
    const int FormatVersion = 3;

    public List<BakeSurface> Surfaces { get; } = new();

    public List<BakeLamp> Lamps { get; } = new();

    /// <summary>The mesh components behind the surfaces, in the same order (empty when built by hand).</summary>
    public List<MeshRenderer> Meshes { get; } = new();

    /// <summary>The lights behind the lamps, in the same order.</summary>
    public List<Light> Lights { get; } = new();

    /// <summary>The flickering lights by channel.</summary>
    public List<Light> FlickeringLights { get; } = new();

    /// <summary>Adds a static mesh.</summary>
    public void AddSurface(MeshShape shape, Matrix4x4 world, Vector3 albedo) => Surfaces.Add(new BakeSurface(shape, world, albedo));

    /// <summary>Adds a lamp shining all around.</summary>
    public void AddPointLamp(Vector3 position, Vector3 color, float range, float radius = 0.08f, int channel = -1) =>
        Lamps.Add(new BakeLamp(position, Vector3.UnitZ, false, color, range, -1f, 1f, radius, channel));

    /// <summary>
    /// Gathers the static meshes under the settings' static objects and the baked lamps of the whole scene,
    /// from objects that are active with components switched on; works on a scene that has been built but
    /// not started, as the loading screen's copy of the next level is.
    /// </summary>
    public static LightBakeInput Gather(IReadOnlyList<SceneObject> roots, LightBakeSettings settings)
    {
        var input = new LightBakeInput();
        foreach (var root in roots)
            Walk(input, root, IsStatic(root, settings), settings);
        return input;
    }

    /// <summary>The settings' static objects that name no object of the scene (a slip a designer should hear of).</summary>
    public static IEnumerable<string> MissingStatic(IReadOnlyList<SceneObject> roots, LightBakeSettings settings)
    {
        foreach (var path in settings.StaticObjects)
        {
            int cut = path.IndexOf('/');
            string first = cut < 0 ? path : path[..cut];
            bool found = false;
            foreach (var root in roots)
                if (root.Name == first && (cut < 0 || root.FindChild(path[(cut + 1)..]) != null))
                    found = true;
            if (!found)
                yield return path;
        }
    }

    static bool IsStatic(SceneObject obj, LightBakeSettings settings)
    {
        if (settings.StaticObjects.Count == 0)
            return false;
        string path = obj.Path;
        foreach (var s in settings.StaticObjects)
            if (string.Equals(s, path, StringComparison.Ordinal))
                return true;
        return false;
    }

    static void Walk(LightBakeInput input, SceneObject obj, bool isStatic, LightBakeSettings settings)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return;
        foreach (var c in obj.Components)
        {
            if (!c.Enabled)
                continue;
            if (isStatic && c is MeshRenderer mesh && mesh.shape != MeshShape.Terrain)
            {
                input.Surfaces.Add(new BakeSurface(mesh.shape, obj.Transform.LocalToWorld, new Vector3(mesh.color.R, mesh.color.G, mesh.color.B)));
                input.Meshes.Add(mesh);
            }
            else if (isStatic && c is Terrain { terrain: { } map })
            {
                // The terrain's mesh is made when it starts: the loading screen's copy of a level has none yet.
                input.Surfaces.Add(new BakeSurface(MeshShape.Terrain, obj.Transform.LocalToWorld, Vector3.One, map));
                input.Meshes.Add(obj.Find<MeshRenderer>()!);
            }
            else if (c is Light { baked: true } light && light.intensity > 0 && light.range > 0)
                input.AddLamp(light);
        }
        foreach (var child in obj.Children)
            Walk(input, child, isStatic || IsStatic(child, settings), settings);
    }

    void AddLamp(Light light)
    {
        int channel = -1;
        if (light.flicker > 0 && FlickeringLights.Count < FlickerChannels)
        {
            channel = FlickeringLights.Count;
            FlickeringLights.Add(light);
        }
        // A flickering lamp's channel holds its light without colour: the colour and the flicker come at draw time.
        var color = channel >= 0 ? new Vector3(light.intensity) : new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity;
        bool spot = light.kind == LightKind.Spot;
        float half = Math.Clamp(light.spotAngle, 1f, 179f) * MathF.PI / 360f;
        float inner = half * (1f - Math.Clamp(light.softness, 0.01f, 1f));
        Lamps.Add(new BakeLamp(light.Transform.Position, light.Transform.Forward, spot, color, light.range,
            spot ? MathF.Cos(half) : -1f, spot ? MathF.Cos(inner) : 1f, Math.Max(light.radius, 0f), channel));
        Lights.Add(light);
    }

    /// <summary>A lower-case hexadecimal digest of everything the bake depends on: the surfaces, the lamps and the settings.</summary>
    public string ComputeHash(LightBakeSettings settings)
    {
        var s = settings.Clamped();
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(FormatVersion);
            w.Write(typeof(LightBakeInput).Module.ModuleVersionId.ToByteArray());
            w.Write(s.TexelsPerMetre); w.Write(s.ShadowSamples); w.Write(s.GatherRays); w.Write(s.OcclusionDistance);
            w.Write(s.Occlusion); w.Write(s.Bounce); w.Write(s.MaxAtlasSize); w.Write(s.MaxChartSize);
            w.Write(Surfaces.Count);
            foreach (var surface in Surfaces)
            {
                w.Write((int)surface.Shape);
                var m = surface.World;
                w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
                w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
                w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
                w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
                Write(w, surface.Albedo);
                if (surface.Terrain is { } map)
                {
                    w.Write(map.Resolution);
                    for (int row = 0; row < map.Resolution; row++)
                        for (int col = 0; col < map.Resolution; col++)
                            Write(w, map.Point(col, row));
                }
            }
            w.Write(Lamps.Count);
            foreach (var lamp in Lamps)
            {
                Write(w, lamp.Position); Write(w, lamp.Direction); w.Write(lamp.Spot); Write(w, lamp.Color);
                w.Write(lamp.Range); w.Write(lamp.CosOuter); w.Write(lamp.CosInner); w.Write(lamp.Radius); w.Write(lamp.Channel);
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(buffer.ToArray()));
    }

    static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }
}
