namespace Engine.Hosting;

/// <summary>What the command line asked for.</summary>
public enum LaunchMode
{
    Play,
    Headless,
    Validate,
    Help,
}
