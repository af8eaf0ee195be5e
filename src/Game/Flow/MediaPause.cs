using System.Runtime.CompilerServices;
using Engine.Audio;
using Engine.Media;
using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>
/// Pauses every sound source and film player of the loaded scenes, found afresh each time, and resumes
/// exactly those that were playing when the game paused: a source that was silent stays silent.
/// </summary>
internal static class MediaPause
{
    sealed class Held
    {
        public readonly List<AudioSource> Sources = new();
        public readonly List<FilmPlayer> Films = new();
    }

    static readonly ConditionalWeakTable<GameWorld, Held> Paused = new();

    public static void PauseAll(GameWorld world)
    {
        var paused = Paused.GetOrCreateValue(world);
        var sources = new List<AudioSource>();
        world.FindAll(sources);
        foreach (var s in sources)
        {
            if (s.IsSounding && !paused.Sources.Contains(s))
                paused.Sources.Add(s);
            s.Pause();
        }
        var films = new List<FilmPlayer>();
        world.FindAll(films);
        foreach (var f in films)
        {
            if (f.IsPlaying && !paused.Films.Contains(f))
                paused.Films.Add(f);
            f.Pause();
        }
    }

    /// <summary>What was playing when the game paused continues where it stopped; nothing else starts.</summary>
    public static void ResumeAll(GameWorld world)
    {
        if (!Paused.TryGetValue(world, out var paused))
            return;
        foreach (var s in paused.Sources)
            s.UnPause();
        foreach (var f in paused.Films)
            f.Play();
        paused.Sources.Clear();
        paused.Films.Clear();
    }
}
