using Engine.Runtime;
using Engine.UI;

namespace Hushfall.Game.Interaction;

/// <summary>
/// Shows how many collectibles the player holds out of the level's goal ("Relics 2 / 5"), from the
/// scene's interactor or collecting interactor; the text is written only when the count changes.
/// </summary>
public sealed class ScoreCounter : Component
{
    [Required]
    public Text? text;
    /// <summary>The words before the count.</summary>
    public string label = "Relics";
    public int goal = InteractorScore.Goal;

    int shown = -1;

    protected override void OnFrame()
    {
        int score = World.FindFirst<Interactor>()?.score ?? World.FindFirst<InteractorScore>()?.score ?? 0;
        if (score == shown)
            return;
        shown = score;
        text!.text = $"{label} {score} / {goal}";
    }
}
