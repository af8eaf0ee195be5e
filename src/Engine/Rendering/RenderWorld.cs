using System.Numerics;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// What there is to draw: the live cameras, meshes and lights (they join and leave as they are switched
/// on and off), the active scene's render settings, and the quality level and display switches. A
/// renderer walks this every frame; without one (headless runs) it simply goes undrawn.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> meshes = new();
    readonly List<Light> lights = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly List<Decal> decals = new();
    readonly List<SceneError> settingsErrors = new();
    Scene? settingsScene;
    RenderSettings settings = new();
    QualitySettings pipeline = QualitySettings.ForLevel(QualitySettings.LevelCount - 1);

    public IReadOnlyList<MeshRenderer> Meshes => meshes;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The live particle emitters.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>The live marks laid over surfaces.</summary>
    public IReadOnlyList<Decal> Decals => decals;

    /// <summary>The live camera with the highest priority (the first switched on among equals), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best is null || c.priority > best.priority)
                    best = c;
            return best;
        }
    }

    /// <summary>The active scene's render settings, read from its file when the scene changes.</summary>
    public RenderSettings Settings
    {
        get
        {
            var active = World.Scenes.Active;
            if (active != settingsScene)
                ReadSettings(active);
            return settings;
        }
    }

    /// <summary>The mistakes found in the active scene's render settings.</summary>
    public IReadOnlyList<SceneError> SettingsErrors => settingsErrors;

    /// <summary>The current quality level, 0 (lowest) to 2.</summary>
    public int QualityLevel { get; private set; } = QualitySettings.LevelCount - 1;

    /// <summary>The active render settings of the pipeline; a level switch replaces them with the level's own.</summary>
    public QualitySettings Pipeline
    {
        get => pipeline;
        set => pipeline = value.Clamped();
    }

    /// <summary>The player's post-processing switch; the effects run only when the pipeline allows them too.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>Shows the frame-rate counter in a corner.</summary>
    public bool ShowFrameRate { get; set; }

    public bool PostEffectsActive => PostProcessing && pipeline.postEffects;

    /// <summary>The player's brightness, multiplying every scene's exposure (1 leaves it as designed).</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>The player's shadow switch; shadows are drawn only when the quality level allows some too.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Fills the list with the lights among those chosen to shade a frame that draw shadows: spots that
    /// cast them, in the chosen order (the nearest first, so the flashlight wins), at most the pipeline's
    /// shadow count; none while the switch is off.
    /// </summary>
    public void ChooseShadowCasters(IReadOnlyList<Light> chosenLights, List<Light> casters)
    {
        casters.Clear();
        if (!Shadows)
            return;
        foreach (var light in chosenLights)
            if (casters.Count < pipeline.maxShadows && light.castShadows && light.kind == LightKind.Spot)
                casters.Add(light);
    }

    /// <summary>Switches to a quality level (clamped to 0..2) and its render settings.</summary>
    public void SetQualityLevel(int level)
    {
        QualityLevel = Math.Clamp(level, 0, QualitySettings.LevelCount - 1);
        pipeline = QualitySettings.ForLevel(QualityLevel).Clamped();
    }

    /// <summary>
    /// Fills the list with the lights that shade a frame seen from a point: those whose reach holds the
    /// point first, then the nearest edges of reach, at most the pipeline's light count.
    /// </summary>
    public void ChooseLights(Vector3 eye, List<Light> chosen)
    {
        chosen.Clear();
        int max = pipeline.maxLights;
        Span<float> scores = stackalloc float[QualitySettings.LightLimit];
        foreach (var light in lights)
        {
            if (light.intensity <= 0 || light.range <= 0)
                continue;
            float score = MathF.Max(0, Vector3.Distance(eye, light.Transform.Position) - light.range) - light.intensity * 1e-3f;
            int at = chosen.Count;
            while (at > 0 && scores[at - 1] > score)
                at--;
            if (at >= max)
                continue;
            if (chosen.Count == max)
                chosen.RemoveAt(max - 1);
            for (int i = chosen.Count; i > at; i--)
                scores[i] = scores[i - 1];
            scores[at] = score;
            chosen.Insert(at, light);
        }
    }

    /// <summary>
    /// Where the next draw lies between the frame before last (0) and the last frame (1). The window sets
    /// it before each draw, so motion stays smooth on displays faster than the game's frames; 1 draws
    /// the last frame as it is.
    /// </summary>
    public float Blend { get; set; } = 1f;

    /// <summary>
    /// The world matrix to draw a mesh with: blended between its last two frames. A mesh that kept still
    /// gets its matrix exactly: the blend rounds a little differently at each fraction, and a still shape
    /// drawn a hair off each draw would look to the renderer as if it moved (and never join a batch).
    /// </summary>
    public Matrix4x4 DrawnMatrix(MeshRenderer mesh) =>
        !mesh.HasFrames ? mesh.Transform.LocalToWorld
        : mesh.MatrixBefore == mesh.MatrixNow ? mesh.MatrixNow
        : Matrix4x4.Lerp(mesh.MatrixBefore, mesh.MatrixNow, Blend);

    /// <summary>Where to draw a camera's eye from: blended between its last two frames.</summary>
    public Vector3 DrawnEye(Camera camera) =>
        !camera.HasFrames ? camera.Transform.Position
        : camera.EyeBefore == camera.EyeNow ? camera.EyeNow
        : Vector3.Lerp(camera.EyeBefore, camera.EyeNow, Blend);

    /// <summary>
    /// The view to draw a camera with: the blended eye, turned as the last frame turned it (a turn is not
    /// held back a frame, so looking around answers the hand at once).
    /// </summary>
    public Matrix4x4 DrawnView(Camera camera) =>
        Matrix4x4.CreateTranslation(-DrawnEye(camera)) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Transform.Rotation));

    // Keeps the last two frames' transforms of what is drawn; a mesh or camera switched on since starts from where it is.
    protected internal override void OnFrameEnd()
    {
        foreach (var mesh in meshes)
            mesh.KeepFrame();
        foreach (var camera in cameras)
            camera.KeepFrame();
    }

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(MeshRenderer mesh) => meshes.Add(mesh);

    internal void Remove(MeshRenderer mesh) => meshes.Remove(mesh);

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(ParticleEmitter emitter) => emitters.Add(emitter);

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);

    internal void Add(Decal decal) => decals.Add(decal);

    internal void Remove(Decal decal) => decals.Remove(decal);

    void ReadSettings(Scene scene)
    {
        settingsScene = scene;
        settingsErrors.Clear();
        settings = new RenderSettings();
        if (!scene.Settings.TryGet(RenderSettings.Section, out var section))
            return;
        string file = World.Scenes.Source is SceneFileSource files ? files.List[scene.BuildIndex]?.File ?? scene.Name : scene.Name;
        settings = RenderSettings.Read(section, file, settingsErrors);
        foreach (var error in settingsErrors)
            World.Log.Warning(error.ToString());
    }
}
