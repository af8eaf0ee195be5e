using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Common;

/// <summary>
/// Captions of the sounds that matter: the noises the enemies hear, their footsteps, screams and stings,
/// doors, the player's own loud landings. Each says what, from where (ahead, left, right, behind, above,
/// seen from the player's camera) and how loud; at most three at the bottom of the screen, each fading
/// out after a few seconds; a sound that repeats refreshes its caption. Off when the options say so.
/// </summary>
public sealed class SoundCaptions : WorldSystem
{
    public const int MaxShown = 3;
    public const float ShownSeconds = 3f;
    public const float FadeSeconds = 1f;

    struct Shown
    {
        public string What;
        public string Text;
        public double Until;
        public long Order;
    }

    readonly Shown[] shown = new Shown[MaxShown];
    // Every caption text made so far, by sound, direction and loudness: a sound heard again from where it was shows the same text without making it anew.
    readonly Dictionary<(string What, string From, string Loud), string> texts = new();
    readonly Text?[] labels = new Text?[MaxShown];
    SceneObject? canvas;
    long shownCount;

    public static SoundCaptions? Of(GameWorld world) => world.System<SoundCaptions>();

    /// <summary>Whether captions are switched on in the options (on when there are no options).</summary>
    public bool Enabled => World.System<GameOptions>()?.Captions ?? true;

    /// <summary>The captions on screen now, newest first.</summary>
    public IEnumerable<string> Current
    {
        get
        {
            double now = World.Clock.Time;
            foreach (var s in shown.Where(s => s.Text != null && s.Until > now).OrderByDescending(s => s.Order))
                yield return s.Text;
        }
    }

    /// <summary>A sound at a point: a caption with its direction and loudness, when captions are on.</summary>
    public void Show(Vector3 where, string what)
    {
        var key = (what, Direction(where), Loudness(where));
        if (!texts.TryGetValue(key, out string? text))
            texts[key] = text = $"{what} · {key.Item2}{key.Item3}";
        Put(what, text);
    }

    /// <summary>A loud sound the player made: no direction, it is theirs.</summary>
    public void ShowOwn(string what) => Put(what, what);

    void Put(string what, string text)
    {
        if (!Enabled)
            return;
        double now = World.Clock.Time;
        int slot = -1;
        for (int i = 0; i < MaxShown && slot < 0; i++)
            if (shown[i].What == what && shown[i].Until > now)
                slot = i;
        if (slot < 0)
        {
            // A faded slot, else the oldest caption, makes way.
            slot = 0;
            for (int i = 1; i < MaxShown; i++)
                if (Faded(i, now) != Faded(slot, now) ? Faded(i, now) : shown[i].Order < shown[slot].Order)
                    slot = i;
        }
        shown[slot] = new Shown { What = what, Text = text, Until = now + ShownSeconds, Order = ++shownCount };
        Draw();
    }

    bool Faded(int slot, double now) => shown[slot].Until <= now;

    Transform? Listener => World.FindByTag(Tags.MainCamera)?.Transform ?? World.FindByTag(Tags.Player)?.Transform;

    string Direction(Vector3 where)
    {
        if (Listener is not { } ear)
            return "near";
        Vector3 local = ear.InverseTransformDirection(where - ear.Position);
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        if (local.Y > 1.5f && local.Y > flat)
            return "above";
        if (local.Z < 0 && -local.Z > MathF.Abs(local.X))
            return "behind";
        if (local.Z > 2 * MathF.Abs(local.X))
            return "ahead";
        return local.X < 0 ? "left" : "right";
    }

    string Loudness(Vector3 where)
    {
        float distance = Listener is { } ear ? Vector3.Distance(ear.Position, where) : 0f;
        return distance < 4f ? ", loud" : distance > 12f ? ", faint" : "";
    }

    protected override void OnFrameEnd()
    {
        if (canvas is { IsDestroyed: false })
            Draw();
    }

    // Newest at the bottom; each fades over its last second.
    void Draw()
    {
        EnsureCanvas();
        double now = World.Clock.Time;
        bool on = Enabled;
        Span<int> order = stackalloc int[MaxShown];
        int count = 0;
        for (int i = 0; i < MaxShown; i++)
            if (on && shown[i].Text != null && shown[i].Until > now)
                order[count++] = i;
        for (int a = 1; a < count; a++)
            for (int b = a; b > 0 && shown[order[b]].Order > shown[order[b - 1]].Order; b--)
                (order[b], order[b - 1]) = (order[b - 1], order[b]);
        for (int row = 0; row < MaxShown; row++)
        {
            var label = labels[row]!;
            if (row >= count)
            {
                label.text = "";
                continue;
            }
            var s = shown[order[row]];
            label.text = s.Text;
            float alpha = (float)Math.Clamp((s.Until - now) / FadeSeconds, 0, 1);
            label.color = label.color.WithAlpha(alpha);
        }
    }

    void EnsureCanvas()
    {
        if (canvas is { IsDestroyed: false })
            return;
        canvas = new SceneObject(World, "Sound Captions");
        canvas.AddComponent<Canvas>().sortOrder = 900;
        World.Scenes.KeepAcrossLoads(canvas);
        for (int row = 0; row < MaxShown; row++)
        {
            var o = new SceneObject(World, $"Caption {row}", canvas);
            o.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -40 - 34 * row), new Vector2(1000, 32));
            var text = o.AddComponent<Text>();
            text.size = 24;
            text.color = new Color4(0.95f, 0.93f, 0.88f);
            labels[row] = text;
        }
    }
}
