using System.Diagnostics.CodeAnalysis;
using Engine.Storage;

namespace Engine.Navigation;

/// <summary>
/// A folder of baked meshes, one file a content hash: a scene asks for its mesh and gets the stored one,
/// or a fresh bake that is then stored. A file that is damaged, foreign or stale is baked over.
/// </summary>
public sealed class NavMeshCache
{
    private const string Extension = ".navmesh";

    private readonly HashNamedFiles files;

    /// <summary>Makes a cache over a folder (created when the first mesh is stored).</summary>
    public NavMeshCache(string folder) => files = new HashNamedFiles(folder, Extension, "navigation");

    /// <summary>The folder the meshes are kept in.</summary>
    public string Folder => files.Folder;

    /// <summary>The file a mesh of a content hash is kept in; only a lower-case hexadecimal hash names one.</summary>
    public string PathFor(string hash) => files.PathFor(hash);

    /// <summary>Loads the stored mesh of a hash; false when there is none or it cannot be used.</summary>
    public bool TryLoad(string hash, [NotNullWhen(true)] out NavMesh? mesh)
    {
        mesh = null;
        string path = PathFor(hash);
        try
        {
            using var stream = File.OpenRead(path);
            NavMesh loaded = NavMesh.Load(stream);
            if (loaded.SourceHash != hash)
                return false;
            mesh = loaded;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Stores a mesh under its source hash: written to a temporary file, flushed, then renamed over the old one.</summary>
    public void Store(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        AtomicFile.Write(PathFor(mesh.SourceHash), mesh.Save);
    }

    /// <summary>The stored mesh for this input and these settings, or a fresh bake that is stored for next time.</summary>
    public NavMesh GetOrBake(NavBakeInput input, NavBakeSettings settings)
    {
        string hash = NavMeshBaker.ComputeHash(input, settings);
        if (TryLoad(hash, out NavMesh? cached))
            return cached;
        NavMesh mesh = NavMeshBaker.Bake(input, settings, hash);
        Store(mesh);
        return mesh;
    }
}
