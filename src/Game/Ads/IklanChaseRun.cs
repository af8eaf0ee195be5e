using Engine.Runtime;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Ads;

/// <summary>
/// The five chase runs' lock covers: shown while a run is locked, hidden for good once a rewarded advert
/// for it has paid out ("AdsCRn" holding n).
/// </summary>
public sealed class IklanChaseRun : Component
{
    public SceneObject? adsCR1;
    public SceneObject? adsCR2;
    public SceneObject? adsCR3;
    public SceneObject? adsCR4;
    public SceneObject? adsCR5;

    protected override void OnFirstFrame() => AdsCRLock();

    public void AdsCRLock()
    {
        for (int level = 1; level <= 5; level++)
        {
            int stored = World.Settings.GetInt(StoredKeys.ChaseRunUnlock(level));
            // Any other value leaves the cover as the scene has it.
            if (stored == 0)
                Cover(level)!.SetActive(true);
            else if (stored == level)
                Cover(level)!.SetActive(false);
        }
    }

    public void AdsCR1Unlock() => Unlock(1);
    public void AdsCR2Unlock() => Unlock(2);
    public void AdsCR3Unlock() => Unlock(3);
    public void AdsCR4Unlock() => Unlock(4);
    public void AdsCR5Unlock() => Unlock(5);

    public void Ads1() => AdsCR1Unlock();
    public void Ads2() => AdsCR2Unlock();
    public void Ads3() => AdsCR3Unlock();
    public void Ads4() => AdsCR4Unlock();
    public void Ads5() => AdsCR5Unlock();

    void Unlock(int level)
    {
        World.Settings.SetInt(StoredKeys.ChaseRunUnlock(level), level);
        Cover(level)!.SetActive(false);
    }

    SceneObject? Cover(int level) => level switch
    {
        1 => adsCR1,
        2 => adsCR2,
        3 => adsCR3,
        4 => adsCR4,
        _ => adsCR5,
    };
}
