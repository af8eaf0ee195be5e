namespace Engine.Runtime;

/// <summary>Calls one hook; a struct so that the generic hook loop is specialised per hook.</summary>
internal interface IHookCaller
{
    static abstract Hook Hook { get; }
    static abstract void Call(Component c);
}
