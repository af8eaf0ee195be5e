using Hushfall.Engine.Audio;
using Hushfall.Engine.Media;
using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>Pauses and resumes every sound source and film player of the loaded scenes, found afresh each time.</summary>
internal static class MediaPause
{
    public static void PauseAll(GameWorld world)
    {
        var sources = new List<AudioSource>();
        world.FindAll(sources);
        foreach (var s in sources)
            s.Pause();
        var films = new List<FilmPlayer>();
        world.FindAll(films);
        foreach (var f in films)
            f.Pause();
    }

    /// <summary>A paused source continues where it stopped; one that was not playing starts its clip.</summary>
    public static void ResumeAll(GameWorld world)
    {
        var sources = new List<AudioSource>();
        world.FindAll(sources);
        foreach (var s in sources)
            s.Play();
        var films = new List<FilmPlayer>();
        world.FindAll(films);
        foreach (var f in films)
            f.Play();
    }
}
