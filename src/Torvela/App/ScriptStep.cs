namespace Torvela.App;

/// <summary>One line of a script: its verb, its arguments and where it stands.</summary>
public sealed record ScriptStep(string File, int Line, string Verb, string[] Args)
{
    public string Where => $"{File}:{Line}";

    public override string ToString() => $"{Where}: {Verb} {string.Join(' ', Args)}";
}
