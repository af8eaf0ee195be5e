using System.Numerics;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Terrains;
using Hushfall.Game.Common;

namespace Hushfall.Game.Effects;

/// <summary>
/// A footstep that sounds like the ground: at each footfall (an event of the walking animation) it looks
/// straight down, finds the mesh's texture or the terrain's heaviest layer there, and plays one of that
/// ground's clips at a slightly random pitch.
/// </summary>
public sealed class FootstepSounds : Component
{
    public List<TextureType> textureTypes = new();
    public AudioSource? audioS;
    public SoundController? sc;

    const float RayStart = 1f;
    const float RayLength = 1.3f;
    // The default ray layers: all but the one set aside for things rays should pass.
    const int IgnoreRaysLayer = 2;

    protected override void OnFirstFrame() => sc = World.FindByTag(Tags.GameController)?.Find<SoundController>();

    [ReachableByEvents]
    void PlayFootstepSound()
    {
        var physics = World.Require<PhysicsSystem>();
        var origin = Transform.Position + Transform.Up * RayStart;
        if (!physics.RayCast(origin, -Axis.Up, out var hit, RayLength, Layers.AllBut(IgnoreRaysLayer), TriggerRule.Ignore))
            return;
        if (hit.Object.Find<MeshRenderer>() is { shape: not MeshShape.Terrain } renderer)
            PlayMeshSound(renderer);
        else if (hit.Object.Find<Terrain>() is { terrain: not null } terrain)
            PlayTerrainSound(terrain, hit.Point);
    }

    void PlayMeshSound(MeshRenderer renderer)
    {
        if (!Ready("PlayMeshSound"))
            return;
        PlayMatches(renderer.texture);
    }

    void PlayTerrainSound(Terrain t, Vector3 hitPoint)
    {
        if (!Ready("PlayTerrainSound"))
            return;
        int m = TerrainSurface.GetMainTexture(World, hitPoint);
        var layers = t.terrain!.Layers;
        if (m < layers.Count)
            PlayMatches(layers[m]);
    }

    bool Ready(string where)
    {
        if (audioS is null)
        {
            Log.Error($"{where} -- We Have no audio source to plsy the sound from.");
            return false;
        }
        if (sc is null)
        {
            Log.Error($"{where} -- no sound manager!!!");
            return false;
        }
        return textureTypes.Count > 0;
    }

    // Every matching pair plays, each restarting the source, so the last match is the one heard; an entry
    // without clips silences the step and everything after it.
    void PlayMatches(string texture)
    {
        foreach (var type in textureTypes)
        {
            if (type.footstepSounds.Count == 0)
                return;
            foreach (var candidate in type.textures)
                // A lone clip leaves no position to pick (the first is never played): that entry stays quiet.
                if (string.Equals(candidate, texture, StringComparison.Ordinal) && type.footstepSounds.Count > 1)
                {
                    int k = World.Random.Range(1, type.footstepSounds.Count);
                    sc!.PlaySound(audioS!, type.footstepSounds[k], true, 1f, 1.2f);
                }
        }
    }
}
