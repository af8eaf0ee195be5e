using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Tests.Support;

/// <summary>A component with a field of every kind scene files can set, and operations for callbacks.</summary>
public sealed class Gadget : Component
{
    public float speed = 1;
    public double precise;
    public int count;
    public long big;
    public string label = "";
    public bool armed;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 extents;
    public Quaternion turn = Quaternion.Identity;
    public Color4 tint;
    public Color4 glow;
    public GadgetMode mode;
    public float? limit = 9;
    public List<string> names = new();
    public float[] weights = [];
    public List<Vector3> points = new();
    public SceneObject? target;
    public Gadget? partner;
    public List<Gadget> team = new();
    public Clip? sound;
    public Curve? curve;
    public SceneEvent onUse = new();
    public GadgetTuning tuning = new();
    public List<GadgetTuning> stages = new();

    public float Volume { get; set; } = 1;

    /// <summary>The partner's label as this component's creation hook saw it.</summary>
    public string? PartnerLabelAtCreation { get; private set; }

    public readonly List<string> Calls = new();

    protected internal override void OnCreated() => PartnerLabelAtCreation = partner?.label;

    public void Ping() => Calls.Add("Ping");

    public void SetCount(int value) => Calls.Add($"SetCount {value}");

    public void SetMode(GadgetMode value) => Calls.Add($"SetMode {value}");

    public void Aim(SceneObject value) => Calls.Add($"Aim {value.Path}");

    /// <summary>An operation with a result, which callbacks ignore.</summary>
    public bool Toggle()
    {
        armed = !armed;
        Calls.Add("Toggle");
        return armed;
    }
}
