using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Enemies;

/// <summary>
/// On a game-over panel: each time the panel comes up it tells, in one or two lines near its foot, what
/// the enemy that got the player perceived in the last seconds ("The listener heard the bottle you
/// knocked over at 9 m, 4 s before the end."). Nothing shows when no enemy perceived anything.
/// </summary>
public sealed class DeathRecap : Component
{
    /// <summary>Where the lines go; made at the panel's foot when left empty.</summary>
    public Text? target;

    /// <summary>The lines shown last.</summary>
    public string recap { get; private set; } = "";

    protected override void OnSwitchedOn() => Tell();

    protected override void OnFirstFrame() => Tell();

    void Tell()
    {
        recap = Perception.Of(World)?.Recap() ?? "";
        target ??= MakeLabel();
        target.text = recap;
    }

    Text MakeLabel()
    {
        var o = new SceneObject(World, "Recap", SceneObject);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 70));
        var text = o.AddComponent<Text>();
        text.size = 20;
        text.color = new Color4(0.78f, 0.74f, 0.68f);
        return text;
    }
}
