using Engine.Runtime;

namespace Hushfall.Game.Ads;

/// <summary>
/// Routes a reward to what the player asked for. Every rewarded component hears every reward, so a
/// screen with several "watch to unlock" buttons shares one: each button first chooses its entry, then
/// asks for the advert; the reward callbacks call <see cref="Grant"/>, which runs the chosen entry once.
/// </summary>
public sealed class RewardChoice : Component
{
    public List<SceneEvent> choices = new();
    public int chosen = -1;

    public void Choose(int index) => chosen = index;

    public void Grant()
    {
        int index = chosen;
        chosen = -1;
        if (index >= 0 && index < choices.Count)
            choices[index].Invoke();
    }
}
