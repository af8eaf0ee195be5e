namespace Engine.Scenes;

/// <summary>An asynchronous scene load: its progress from 0 to 1 and whether it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 when asked, about 0.6 once the scene is read, 1 when it is the active scene.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the scene could not be loaded (bad index, mistakes in its file) or another load replaced it.</summary>
    public bool Failed { get; internal set; }

    internal PreparedScene? Prepared;

    internal void Finish(bool failed)
    {
        Failed = failed;
        IsDone = true;
        Progress = failed ? Progress : 1f;
    }
}
