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
    // The texts of the counts up to the goal, made with the scene rather than when a relic is picked up.
    string[] texts = [];

    string madeFor = "";
    int madeGoal = -1;

    protected override void OnFirstFrame() => MakeTexts();

    void MakeTexts()
    {
        madeFor = label;
        madeGoal = goal;
        texts = new string[Math.Clamp(goal + 1, 0, 1000)];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = Counted(i);
    }

    string Counted(int score) => $"{label} {score} / {goal}";

    protected override void OnFrame()
    {
        int score = World.FindFirst<Interactor>()?.score ?? World.FindFirst<InteractorScore>()?.score ?? 0;
        if (score == shown)
            return;
        shown = score;
        if (!ReferenceEquals(madeFor, label) || madeGoal != goal)
            MakeTexts();
        text!.text = score >= 0 && score < texts.Length ? texts[score] : Counted(score);
    }
}
