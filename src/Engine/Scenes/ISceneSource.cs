namespace Engine.Scenes;

/// <summary>Where the scenes of the build list come from: scene files, or test fixtures built in code.</summary>
public interface ISceneSource
{
    /// <summary>How many scenes the build list holds.</summary>
    int Count { get; }

    /// <summary>The name of the scene at a build index.</summary>
    string NameOf(int buildIndex);

    /// <summary>Reads and checks a scene without touching the world; mistakes come back as the result's errors.</summary>
    PreparedScene Prepare(int buildIndex);
}
