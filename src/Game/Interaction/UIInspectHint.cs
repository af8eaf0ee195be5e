using System.Numerics;
using Engine.Runtime;
using Hushfall.Game.Player;

namespace Hushfall.Game.Interaction;

/// <summary>
/// Shows a target's floating icon once the player comes closer than <see cref="JarakUI"/> and hides it
/// once they are that far again; only the crossing switches it, so it changes once each way.
/// </summary>
public sealed class UIInspectHint : Component
{
    public float JarakUI = 5f;
    public LookAT? uiinspect;
    public FirstPersonController? player;
    public UIinspectscript? uiscript;
    public bool hasFunctionRun;

    readonly List<LookAT> found = new();

    protected override void OnFirstFrame()
    {
        found.Clear();
        SceneObject.FindAllInChildren(found);
        uiinspect = found.Find(l => l.IsActiveAndEnabled);
        player = World.FindFirst<FirstPersonController>();
    }

    protected override void OnFrame()
    {
        uiscript = SceneObject.Find<UIinspectscript>();
        float d = Vector3.Distance(Transform.Position, player!.Transform.Position);
        if (!hasFunctionRun)
        {
            if (d < JarakUI)
            {
                uiinspect!.SceneObject.SetActive(true);
                Log.Info("muncul");
                uiscript!.UIicon = true;
                hasFunctionRun = true;
            }
        }
        else if (d >= JarakUI)
        {
            uiinspect!.SceneObject.SetActive(false);
            Log.Info("lepas");
            uiscript!.UIicon = false;
            hasFunctionRun = false;
        }
    }
}
