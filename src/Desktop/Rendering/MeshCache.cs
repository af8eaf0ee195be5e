/*
 * Turns mesh data into GPU meshes and keeps them for reuse, so that drawing only looks them up.
 * The constructor uploads every shape below MeshShape.Terrain, while Terrain uploads a map's mesh
 * when first asked and stores it under that map object. Both go through Upload, which is also open
 * to callers with meshes of their own; what it returns to them is not recorded here, so Dispose
 * does not free it.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>The GPU meshes of the primitive shapes, made once, and of each terrain, made on first use.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// Indexed by the enum's value, so Terrain has to come after all the primitive shapes; asking
    /// Shape for it runs past the end.
    /// </summary>
    readonly Mesh[] shapes = new Mesh[(int)MeshShape.Terrain];
    /// <summary>
    /// Keyed by the object, not its contents: two equal maps get a mesh each, and a map altered
    /// after its first use keeps the mesh made then.
    /// </summary>
    readonly Dictionary<TerrainMap, Mesh> terrains = new(ReferenceEqualityComparer.Instance);

    public MeshCache()
    {
        for (int i = 0; i < shapes.Length; i++)
            shapes[i] = Upload(Primitives.Build((MeshShape)i));
    }

    /// <summary>Bounding-sphere radius of each unit shape, for culling.</summary>
    public static float RadiusOf(MeshShape shape) => shape switch
    {
        MeshShape.Box => 0.87f,
        MeshShape.Plane => 0.71f,
        MeshShape.Sphere => 0.5f,
        _ => 1.12f,
    };

    public Mesh Shape(MeshShape shape) => shapes[(int)shape];

    public Mesh Terrain(TerrainMap map)
    {
        if (!terrains.TryGetValue(map, out var mesh))
            terrains[map] = mesh = Upload(Primitives.Terrain(map));
        return mesh;
    }

    /// <summary>Uploads a mesh; <paramref name="lightUvs"/>, when given, are its second texture coordinates (one a vertex).</summary>
    public static Mesh Upload(MeshData data, IReadOnlyList<System.Numerics.Vector2>? lightUvs = null)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        if (lightUvs != null)
        {
            // Memory from raylib's own allocator, since UnloadMesh later frees these arrays with
            // it. Without light coordinates the pointer stays null and raylib uploads none.
            mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
            for (int i = 0; i < data.VertexCount; i++)
            {
                mesh.TexCoords2[2 * i] = lightUvs[i].X;
                mesh.TexCoords2[2 * i + 1] = lightUvs[i].Y;
            }
        }
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(data.VertexCount * 4));
        // Indices are 16 bits wide, so one mesh can address at most 65,536 vertices.
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var w = data.Weights[i];
            mesh.Vertices[3 * i] = p.X; mesh.Vertices[3 * i + 1] = p.Y; mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = n.X; mesh.Normals[3 * i + 1] = n.Y; mesh.Normals[3 * i + 2] = n.Z;
            mesh.TexCoords[2 * i] = data.Uvs[i].X; mesh.TexCoords[2 * i + 1] = data.Uvs[i].Y;
            // The four layer weights travel as the vertex colour, one byte each.
            mesh.Colors[4 * i] = ToByte(w.X); mesh.Colors[4 * i + 1] = ToByte(w.Y);
            mesh.Colors[4 * i + 2] = ToByte(w.Z); mesh.Colors[4 * i + 3] = ToByte(w.W);
        }
        for (int i = 0; i < data.Indices.Count; i++)
            mesh.Indices[i] = data.Indices[i];
        // False asks for static buffers. The call writes the buffer ids into the struct, so copies
        // of it must be taken afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Rounds, then clamps so that weights outside 0 to 1 cannot wrap: 0.5 gives 128, 1.2 gives 306
    /// and is held at 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var mesh in shapes)
            Raylib.UnloadMesh(mesh);
        foreach (var mesh in terrains.Values)
            Raylib.UnloadMesh(mesh);
        // The stored meshes are freed by now and must not be handed out again.
        terrains.Clear();
    }
}
