using System.Numerics;
using Engine.Runtime;
using Engine.Scenes;

namespace Hushfall.Game.Enemies;

/// <summary>
/// The enemies' senses as events: every sighting and every noise that reached a hearing enemy is kept in
/// that enemy's memory, noises are shown as captions (so a caption appears exactly when an enemy could have
/// heard it), and the enemy that got the player is remembered for the game-over panel's recap.
/// </summary>
public sealed class Perception : WorldSystem
{
    readonly Dictionary<Component, PerceptionMemory> memories = new(ReferenceEqualityComparer.Instance);
    Component? caught;
    SceneObject? noiseSource;
    bool decided;

    /// <summary>How far back the recap looks, in seconds before the end.</summary>
    public const float RecapWindow = 20f;

    public static Perception? Of(GameWorld world) => world.System<Perception>();

    public PerceptionMemory MemoryOf(Component enemy)
    {
        if (!memories.TryGetValue(enemy, out var memory))
            memories[enemy] = memory = new PerceptionMemory();
        return memory;
    }

    /// <summary>An enemy's sight test this frame: a sighting is recorded as it begins.</summary>
    public void Sight(Component enemy, bool seen, Vector3 player)
    {
        var memory = MemoryOf(enemy);
        if (seen && !memory.Seeing)
            memory.Add(new PerceptionEvent(Perceived.Saw, World.Clock.Time, Vector3.Distance(enemy.Transform.Position, player), "you"));
        memory.Seeing = seen;
    }

    /// <summary>A noise reached a hearing enemy: into its memory, and onto the screen as a caption.</summary>
    public void Heard(Component enemy, Vector3 where)
    {
        string what = noiseSource is { } source ? NoiseName(source) : "a noise";
        MemoryOf(enemy).Add(new PerceptionEvent(Perceived.Heard, World.Clock.Time, Vector3.Distance(enemy.Transform.Position, where), what));
        Common.SoundCaptions.Of(World)?.Show(where, noiseSource != null ? $"{Capital(what)} clatters" : "A noise");
    }

    /// <summary>Runs a noise made by an object: whatever hears it during the call knows what it was.</summary>
    public void MadeBy(SceneObject source, Action noise)
    {
        noiseSource = source;
        try
        {
            noise();
        }
        finally
        {
            noiseSource = null;
        }
    }

    /// <summary>This enemy caught or killed the player; null when something else killed them (a trap).</summary>
    public void Caught(Component? enemy)
    {
        caught = enemy;
        decided = true;
    }

    /// <summary>
    /// One or two lines of what the enemy that got the player perceived in its last seconds (the enemy
    /// that caught or killed them; when nothing said who, the one that saw them last); empty when no
    /// enemy got them or it perceived nothing in the last <see cref="RecapWindow"/> seconds.
    /// </summary>
    public string Recap()
    {
        var enemy = decided ? caught : LastToSee();
        if (enemy is null || !memories.TryGetValue(enemy, out var memory) || memory.Count == 0)
            return "";
        double now = World.Clock.Time;
        string who = "The " + NoiseName(enemy.SceneObject);
        var lines = new List<string>(2);
        // The two newest of the window, told oldest first.
        for (int back = Math.Min(memory.Count, 2) - 1; back >= 0; back--)
        {
            var e = memory[back];
            if (now - e.Time > RecapWindow)
                continue;
            string ago = now - e.Time < 1 ? "just before the end" : $"{now - e.Time:0} s before the end";
            lines.Add(e.Kind == Perceived.Saw
                ? $"{who} saw you at {e.Distance:0} m, {ago}."
                : $"{who} heard {(e.What == "a noise" ? e.What : "the " + e.What + " you knocked over")} at {e.Distance:0} m, {ago}.");
        }
        return string.Join("\n", lines);
    }

    Component? LastToSee()
    {
        Component? last = null;
        double when = double.NegativeInfinity;
        foreach (var (enemy, memory) in memories)
            for (int back = 0; back < memory.Count; back++)
                if (memory[back].Kind == Perceived.Saw)
                {
                    if (memory[back].Time > when)
                        (last, when) = (enemy, memory[back].Time);
                    break;
                }
        return last;
    }

    /// <summary>"Bottle (2)" is a bottle: the name in lower case without its copy number.</summary>
    internal static string NoiseName(SceneObject o)
    {
        string name = o.Name;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        if (paren > 0)
            name = name[..paren];
        return name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', ' ', '_').ToLowerInvariant();
    }

    static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    protected override void OnSceneUnloading(Scene scene)
    {
        memories.Clear();
        caught = null;
        decided = false;
    }
}
