using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Static geometry merged into a few large meshes: the shapes that keep still are baked into world space
/// and joined per texture and glow and per patch of the level (so the view can still leave out what it
/// cannot see and draw the near patches first), the colour, shininess and tiling of each riding on its
/// vertices. A mesh joins once it has kept its place and material for a while; when it moves, changes
/// its material or is switched off, its batch is made again without it and it is drawn alone, waiting
/// longer each time before it joins again. The merged meshes are made between frames only when a member
/// came or went, never in a frame where nothing changed.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>
    /// The side of the patches of the level that batches are split into, in metres: about a room's, so the
    /// room the eye stands in sorts before the rooms beyond its walls and what those hide is not shaded first.
    /// </summary>
    public const float CellSize = 4f;

    /// <summary>Frames a new mesh keeps still before it joins a batch.</summary>
    public const int FirstSettle = 30;

    const int LongestSettle = 1200;
    const int VertexLimit = ushort.MaxValue;

    readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<BatchKey, StaticBatch> open = new();
    readonly List<StaticBatch> batches = new();
    readonly List<MeshRenderer> loose = new();
    readonly List<MeshRenderer> stale = new();
    readonly MeshData?[] shapes = new MeshData?[(int)MeshShape.Terrain];
    int frame;

    /// <summary>Where baked light maps come from; with one, batches keep each map's meshes together and carry their second texture coordinates.</summary>
    public IBakedLightSource? BakedLight { get; set; }

    /// <summary>The merged meshes, as of the last <see cref="Update"/>.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>The meshes drawn alone this frame: moving ones, new ones, terrains.</summary>
    public IReadOnlyList<MeshRenderer> Loose => loose;

    /// <summary>Times a merged mesh was made (to tell a still frame from one that rebuilt).</summary>
    public int Builds { get; private set; }

    /// <summary>Counts every change to the merged meshes: one made, made again or dropped.</summary>
    public int Version { get; private set; }

    /// <summary>Brings the batches up to date with the world's meshes as they are drawn this frame.</summary>
    public void Update(RenderWorld world)
    {
        frame++;
        loose.Clear();
        foreach (var batch in batches)
            batch.SeenMembers = 0;
        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i];
            if (mesh.shape == MeshShape.Terrain || (uint)mesh.shape >= (uint)MeshShape.Terrain)
            {
                loose.Add(mesh);
                continue;
            }
            if (!entries.TryGetValue(mesh, out var entry))
                entries.Add(mesh, entry = new Entry(mesh));
            entry.Seen = frame;
            var matrix = world.DrawnMatrix(mesh);
            if (!entry.Matches(mesh, matrix))
            {
                entry.Take(mesh, matrix);
                entry.Still = 0;
                if (entry.Batch != null)
                {
                    Leave(entry);
                    entry.Settle = Math.Min(entry.Settle * 2, LongestSettle);
                }
            }
            else if (entry.Batch is null && ++entry.Still >= entry.Settle && CanJoin(mesh))
                Join(entry);
            if (entry.Batch is null)
                loose.Add(mesh);
            else
                entry.Batch.SeenMembers++;
        }
        // Members no longer in the world were switched off: their batches go without them.
        foreach (var batch in batches)
        {
            if (batch.SeenMembers == batch.Members.Count)
                continue;
            for (int i = batch.Members.Count - 1; i >= 0; i--)
                if (batch.Members[i].Seen != frame)
                    Leave(batch.Members[i]);
        }
        if (entries.Count > meshes.Count)
            Forget();
        Rebuild();
    }

    // Drops what it knew of meshes gone from the world, so one coming back starts afresh.
    void Forget()
    {
        stale.Clear();
        foreach (var (mesh, entry) in entries)
            if (entry.Seen != frame)
                stale.Add(mesh);
        foreach (var mesh in stale)
        {
            if (entries.Remove(mesh, out var entry) && entry.Batch != null)
                Leave(entry);
        }
    }

    // A lamp's own body is left out of its shadow map, so it cannot be merged into what the map draws;
    // a flickering lamp's shade changes its glow every frame.
    bool CanJoin(MeshRenderer mesh)
    {
        if (BakedLight?.Flickers(mesh) == true)
            return false;
        for (var o = mesh.SceneObject; o != null; o = o.Parent)
            if (o.Find<Light>() is { castShadows: true })
                return false;
        return true;
    }

    void Join(Entry entry)
    {
        var position = new Vector3(entry.Matrix.M41, entry.Matrix.M42, entry.Matrix.M43);
        var cell = new Vector3(MathF.Floor(position.X / CellSize), MathF.Floor(position.Y / CellSize), MathF.Floor(position.Z / CellSize));
        int map = BakedLight?.MapOf(entry.Mesh) ?? -1;
        bool flicker = map >= 0 && BakedLight!.FlickerReaches(entry.Mesh);
        var key = new BatchKey(entry.Texture, entry.Emission, cell, map, flicker);
        int vertices = Shape(entry.Shape).VertexCount;
        if (!open.TryGetValue(key, out var batch) || batch.VertexCount + vertices > VertexLimit)
        {
            open[key] = batch = new StaticBatch(entry.Texture, entry.Emission, map, flicker);
            batches.Add(batch);
        }
        batch.Members.Add(entry);
        batch.VertexCount += vertices;
        batch.Dirty = true;
        entry.Batch = batch;
    }

    void Leave(Entry entry)
    {
        var batch = entry.Batch!;
        batch.Members.Remove(entry);
        batch.VertexCount -= Shape(entry.Shape).VertexCount;
        batch.Dirty = true;
        entry.Batch = null;
        entry.Still = 0;
    }

    MeshData Shape(MeshShape shape) => shapes[(int)shape] ??= Primitives.Build(shape);

    void Rebuild()
    {
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var batch = batches[b];
            if (!batch.Dirty)
                continue;
            batch.Dirty = false;
            batch.Unload();
            Version++;
            if (batch.Members.Count == 0)
            {
                batches.RemoveAt(b);
                foreach (var (key, value) in open)
                    if (value == batch)
                    {
                        open.Remove(key);
                        break;
                    }
                continue;
            }
            Build(batch);
        }
    }

    void Build(StaticBatch batch)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var member in batch.Members)
        {
            var data = Shape(member.Shape);
            vertexCount += data.VertexCount;
            indexCount += data.Indices.Count;
        }
        var baked = batch.LightMap >= 0 ? BakedLight : null;
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        if (baked != null)
            mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int v = 0, n = 0;
        foreach (var member in batch.Members)
        {
            var data = Shape(member.Shape);
            var model = member.Matrix;
            // Normals go through the inverse transpose, as the GPU's normal matrix does for a single mesh.
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            var c = member.Color;
            // The colour truncated to bytes as a single mesh's material colour is; the shininess rounded.
            byte r = ToByte(c.R), g = ToByte(c.G), bl = ToByte(c.B), shine = (byte)MathF.Round(Math.Clamp(member.Shininess, 0f, 1f) * 255f);
            int first = v;
            for (int i = 0; i < data.VertexCount; i++, v++)
            {
                var p = Vector3.Transform(data.Positions[i], model);
                var normal = Vector3.TransformNormal(data.Normals[i], normalMatrix);
                float length = normal.Length();
                normal = length > 1e-8f ? normal / length : Axis.Up;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                mesh.Vertices[3 * v] = p.X; mesh.Vertices[3 * v + 1] = p.Y; mesh.Vertices[3 * v + 2] = p.Z;
                mesh.Normals[3 * v] = normal.X; mesh.Normals[3 * v + 1] = normal.Y; mesh.Normals[3 * v + 2] = normal.Z;
                mesh.TexCoords[2 * v] = member.Tiling.X; mesh.TexCoords[2 * v + 1] = member.Tiling.Y;
                mesh.Colors[4 * v] = r; mesh.Colors[4 * v + 1] = g; mesh.Colors[4 * v + 2] = bl; mesh.Colors[4 * v + 3] = shine;
                if (baked != null)
                {
                    var uv2 = baked.SecondUv(member.Mesh, i, data.Uvs[i]);
                    mesh.TexCoords2[2 * v] = uv2.X; mesh.TexCoords2[2 * v + 1] = uv2.Y;
                }
            }
            foreach (var index in data.Indices)
                mesh.Indices[n++] = (ushort)(first + index);
        }
        Raylib.UploadMesh(ref mesh, false);
        batch.Set(mesh, min, max);
        Builds++;
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255);

    /// <summary>Forgets every batch (the level's light map came or went): the shapes join afresh once they have kept still.</summary>
    public void Reset()
    {
        Dispose();
        Version++;
    }

    public void Dispose()
    {
        foreach (var batch in batches)
            batch.Unload();
        batches.Clear();
        open.Clear();
        entries.Clear();
        loose.Clear();
    }

    readonly record struct BatchKey(string Texture, Color4 Emission, Vector3 Cell, int LightMap, bool Flicker);

    /// <summary>What a batch baked of one mesh: its place and material then, and how long it has kept them.</summary>
    internal sealed class Entry
    {
        public readonly MeshRenderer Mesh;
        public Matrix4x4 Matrix;
        public MeshShape Shape;
        public string Texture = "";
        public Color4 Color, Emission;
        public Vector2 Tiling;
        public float Shininess;
        public int Still, Seen;
        public int Settle = FirstSettle;
        public StaticBatch? Batch;

        public Entry(MeshRenderer mesh) => Mesh = mesh;

        public bool Matches(MeshRenderer mesh, in Matrix4x4 matrix)
            => matrix == Matrix && mesh.shape == Shape && mesh.color == Color && mesh.emission == Emission
                && mesh.tiling == Tiling && mesh.shininess == Shininess && string.Equals(mesh.texture, Texture, StringComparison.Ordinal);

        public void Take(MeshRenderer mesh, in Matrix4x4 matrix)
        {
            Matrix = matrix;
            Shape = mesh.shape;
            Color = mesh.color;
            Emission = mesh.emission;
            Tiling = mesh.tiling;
            Shininess = mesh.shininess;
            Texture = mesh.texture ?? "";
        }
    }
}
