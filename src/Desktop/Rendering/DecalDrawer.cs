using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Draws the marks laid over surfaces after the solid meshes and before the particles: each a square of
/// its texture multiplying what is drawn under it (twice the stored colour, so mid-grey leaves it alone),
/// faded out with the fog so a mark never darkens the haze in front of a far wall. They test the depth
/// but do not write it.
/// </summary>
internal sealed class DecalDrawer : IDisposable
{
    // Off the surface along the mark's normal, so it wins the depth test against what it lies on.
    const float Lift = 0.004f;
    const int DstColor = 0x0306, SrcColor = 0x0300, FuncAdd = 0x8006;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            // Half of what the mark multiplies the surface by: the blend doubles it.
            finalColor = vec4(mix(vec3(0.5), t.rgb * fragColor.rgb, t.a * fragColor.a), 1.0);
        }
        """;

    readonly TextureLibrary textures;
    readonly Shader shader;

    public DecalDrawer(TextureLibrary textures)
    {
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
    }

    /// <summary>Draws every live mark with the current view; the caller has set the 3D matrices.</summary>
    public void Draw(RenderWorld world, Vector3 eye)
    {
        var decals = world.Decals;
        if (decals.Count == 0)
            return;
        var settings = world.Settings;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader);
        Rlgl.SetBlendFactors(DstColor, SrcColor, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        for (int i = 0; i < decals.Count; i++)
        {
            var decal = decals[i];
            var m = decal.Transform.LocalToWorld;
            var centre = m.Translation;
            float fade = 1f;
            if (settings.HasFog)
            {
                float f = Math.Clamp((Vector3.Distance(eye, centre) - settings.FogStart) / (settings.FogEnd - settings.FogStart), 0f, 1f);
                fade = 1f - f * f * (3f - 2f * f);
            }
            var c = decal.color;
            float strength = Math.Clamp(c.A, 0f, 1f) * fade;
            if (strength <= 0.003f)
                continue;
            var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23)) * Lift;
            Rlgl.SetTexture(textures.Get(decal.texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), strength);
            Corner(m, up, -0.5f, -0.5f, 0, 0);
            Corner(m, up, -0.5f, 0.5f, 0, 1);
            Corner(m, up, 0.5f, 0.5f, 1, 1);
            Corner(m, up, 0.5f, -0.5f, 1, 0);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(in Matrix4x4 m, Vector3 lift, float x, float z, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, 0f, z), m) + lift;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
