using Engine.Animation;
using Engine.Logging;
using Engine.Runtime;

namespace Engine.Tests.Animation;

/// <summary>A world with one animated body, the children its tracks move, and a quiet log to read.</summary>
public sealed class AnimatorRig : IDisposable
{
    public const float Step = 0.02f;

    public AnimatorRig(AnimationController? controller, params string[] childPaths)
    {
        World = new GameWorld(Log);
        Body = new SceneObject(World, "Body");
        foreach (var path in childPaths)
        {
            var parent = Body;
            foreach (var name in path.Split('/'))
                parent = parent.FindChild(name) ?? new SceneObject(World, name, parent);
        }
        Animator = Body.AddComponent<StateAnimator>();
        Animator.Controller = controller;
    }

    public GameLog Log { get; } = new(toConsole: false);

    public GameWorld World { get; }

    public SceneObject Body { get; }

    public StateAnimator Animator { get; }

    public SceneObject Child(string path) => Body.FindChild(path) ?? throw new ArgumentException($"no child '{path}'");

    /// <summary>Runs whole frames of the given length for about that many seconds.</summary>
    public void Run(float seconds, float step = Step)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
            World.Tick(step);
    }

    public List<string> Lines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Text).ToList();

    public void Dispose() => World.Dispose();
}
