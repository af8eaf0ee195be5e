using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// Draws the live particle emitters as soft round sprites facing the camera, after the solid meshes: they
/// test the depth but do not write it, so they never hide one another or cut holes in walls.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    readonly Texture2D dot;

    public ParticleDrawer()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    /// <summary>Draws every emitter's particles with the current view; the caller has set the 3D matrices.</summary>
    public void Draw(RenderWorld world, Camera camera)
    {
        var emitters = world.Emitters;
        if (emitters.Count == 0)
            return;
        var right = camera.Transform.Right * 0.5f;
        var up = camera.Transform.Up * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var alive = emitter.Alive;
            if (alive.Length == 0)
                continue;
            Raylib.BeginBlendMode(emitter.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly var p = ref alive[i];
                float share = p.Age / p.Life;
                float s = emitter.SizeAt(share);
                var c = emitter.ColorAt(share);
                if (p.Shine <= 0f)
                    continue;
                Rlgl.Color4f(c.R, c.G, c.B, c.A * MathF.Min(p.Shine, 1f));
                BillboardQuad.Add(p.Position, right, up, s);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadTexture(dot);
}
