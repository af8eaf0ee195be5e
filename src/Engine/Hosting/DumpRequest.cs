namespace Engine.Hosting;

/// <summary>One field to write into the run report: "OBJECT_PATH:Component.field".</summary>
public sealed record DumpRequest(string ObjectPath, string Component, string Field)
{
    public override string ToString() => $"{ObjectPath}:{Component}.{Field}";

    /// <summary>Reads "Level/Lamp:Light.intensity"; null when the text is not of that shape.</summary>
    public static DumpRequest? Parse(string text)
    {
        int colon = text.LastIndexOf(':');
        if (colon <= 0)
            return null;
        string path = text[..colon];
        string member = text[(colon + 1)..];
        int dot = member.IndexOf('.');
        if (dot <= 0 || dot == member.Length - 1)
            return null;
        return new DumpRequest(path, member[..dot], member[(dot + 1)..]);
    }
}
