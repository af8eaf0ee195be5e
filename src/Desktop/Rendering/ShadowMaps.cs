using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Shadow maps for the shadow-casting spots of a frame: before the view is drawn, each caster draws the
/// meshes within its reach from its own point of view, keeping for every texel the distance to the
/// nearest surface (a share of its range, in a float texture). The lit shader then compares a surface's
/// own distance to the map's around it (several taps, so the edge is soft).
/// </summary>
internal sealed unsafe class ShadowMaps : IDisposable
{
    // Mirrors our left-handed world into the GPU's, as the view does.
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly Shader shader;
    readonly Material material;
    readonly int lightPosLoc, rangeLoc;
    readonly RenderTexture2D[] maps = new RenderTexture2D[QualitySettings.ShadowLimit];
    readonly int[] sizes = new int[QualitySettings.ShadowLimit];
    readonly Matrix4x4[] matrices = new Matrix4x4[QualitySettings.ShadowLimit];
    readonly List<Light> casters = new();
    readonly Light?[] drawnFor = new Light?[QualitySettings.ShadowLimit];
    readonly int[] signatures = new int[QualitySettings.ShadowLimit];
    readonly int[] waited = new int[QualitySettings.ShadowLimit];
    readonly bool valid;

    public ShadowMaps(GameLog log)
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        valid = Raylib.IsShaderValid(shader);
        if (!valid)
            log.Error("The shadow shader did not compile; the scene is drawn without shadows");
        lightPosLoc = Raylib.GetShaderLocation(shader, "lightPos");
        rangeLoc = Raylib.GetShaderLocation(shader, "lightRange");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The lights whose maps were drawn this frame, in slot order.</summary>
    public IReadOnlyList<Light> Casters => casters;

    /// <summary>From world space to a caster's clip space (row-vector form).</summary>
    public Matrix4x4 Matrix(int slot) => matrices[slot];

    public Texture2D Texture(int slot) => maps[slot].Texture;

    public int Size(int slot) => sizes[slot];

    /// <summary>Draws the maps of this frame's casters; call outside any other render target.</summary>
    public void Render(RenderWorld world, IReadOnlyList<Light> chosenLights, MeshCache meshes, StaticBatches batches)
    {
        world.ChooseShadowCasters(chosenLights, casters);
        if (!valid)
            casters.Clear();
        int size = world.Pipeline.shadowMapSize;
        int interval = world.Pipeline.shadowInterval;
        Redrawn = 0;
        for (int slot = 0; slot < casters.Count; slot++)
        {
            bool fresh = Ensure(slot, size);
            var light = casters[slot];
            var position = light.Transform.Position;
            var view = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(light.Transform.Rotation));
            float range = MathF.Max(light.range, 0.5f);
            // A little wider than the cone so that its soft rim still finds the map.
            var projection = Perspective(Math.Clamp(light.spotAngle + 10f, 10f, 170f), 0.1f, range);
            var matrix = view * Mirror * projection;
            // A map whose lamp and casters kept still is as it was; one that changed waits out the
            // quality's interval (the lit shader keeps the matrix it was drawn with meanwhile).
            int signature = Signature(matrix, batches, light, position, range);
            if (!fresh && drawnFor[slot] == light)
            {
                if (signature == signatures[slot])
                    continue;
                if (++waited[slot] < interval)
                    continue;
            }
            drawnFor[slot] = light;
            signatures[slot] = signature;
            waited[slot] = 0;
            matrices[slot] = matrix;
            Redrawn++;

            Raylib.BeginTextureMode(maps[slot]);
            Raylib.ClearBackground(Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * Mirror));
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Raylib.SetShaderValue(shader, lightPosLoc, position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, rangeLoc, range, ShaderUniformDataType.Float);
            // The merged static geometry first (it never holds a lamp's own body), then what is drawn alone.
            var merged = batches.Batches;
            for (int i = 0; i < merged.Count; i++)
            {
                var batch = merged[i];
                if (batch.Uploaded && Vector3.Distance(batch.Centre, position) - batch.Radius < range)
                    Raylib.DrawMesh(batch.Gpu, material, Matrix4x4.Identity);
            }
            var loose = batches.Loose;
            for (int i = 0; i < loose.Count; i++)
            {
                var mesh = loose[i];
                if (mesh.shape == MeshShape.Terrain && mesh.terrain is null)
                    continue;
                var model = mesh.Transform.LocalToWorld;
                if (!Within(mesh, model, position, range) || Carries(light, mesh))
                    continue;
                var gpu = mesh.shape == MeshShape.Terrain ? meshes.Terrain(mesh.terrain!) : meshes.Shape(mesh.shape);
                Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(model));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Maps drawn in the last <see cref="Render"/> (the others were kept from an earlier frame).</summary>
    public int Redrawn { get; private set; }

    // What a map depends on: the lamp's view, the static batches as built, and where each shape drawn
    // alone within its reach stands.
    static int Signature(in Matrix4x4 matrix, StaticBatches batches, Light light, Vector3 position, float range)
    {
        var hash = new HashCode();
        hash.Add(matrix);
        hash.Add(batches.Version);
        var loose = batches.Loose;
        for (int i = 0; i < loose.Count; i++)
        {
            var mesh = loose[i];
            var model = mesh.Transform.LocalToWorld;
            if (mesh.shape == MeshShape.Terrain && mesh.terrain is null || !Within(mesh, model, position, range) || Carries(light, mesh))
                continue;
            hash.Add(model);
            hash.Add(mesh.shape);
        }
        return hash.ToHashCode();
    }

    // A lamp's own body (the torch in the hand and the hand, a bulb) does not shadow its own light.
    static bool Carries(Light light, MeshRenderer mesh)
    {
        for (var o = mesh.SceneObject; o != null; o = o.Parent)
            if (o == light.SceneObject)
                return true;
        return false;
    }

    static bool Within(MeshRenderer mesh, in Matrix4x4 model, Vector3 light, float range)
    {
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        bool terrain = mesh.shape == MeshShape.Terrain;
        float radius = (terrain ? mesh.terrain!.Size.Length() * 0.5f : MeshCache.RadiusOf(mesh.shape)) * scale;
        var centre = Vector3.Transform(terrain ? mesh.terrain!.Size * 0.5f : Vector3.Zero, model);
        return Vector3.Distance(centre, light) - radius < range;
    }

    static Matrix4x4 Perspective(float fovDegrees, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    // Makes the slot's map of the size; true when it was made now (and so holds nothing yet).
    bool Ensure(int slot, int size)
    {
        if (sizes[slot] == size)
            return false;
        Release(slot);
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR32, 1);
        uint depth = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        maps[slot] = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        sizes[slot] = size;
        return true;
    }

    void Release(int slot)
    {
        if (sizes[slot] == 0)
            return;
        Raylib.UnloadRenderTexture(maps[slot]);
        maps[slot] = default;
        sizes[slot] = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < maps.Length; i++)
            Release(i);
        Raylib.UnloadMaterial(material);
    }
}
