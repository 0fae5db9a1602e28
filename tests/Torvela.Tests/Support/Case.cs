namespace Torvela.Tests.Support;

/// <summary>How the server answers one case: a damaged text sealed (and perhaps damaged again), or an HTTP failure.</summary>
internal sealed record Case(Target Target, string Plain, Func<string, string> Envelope, HttpAnswer? Failure, string What)
{
    public override string ToString()
    {
        var shown = Plain.Length > 300 ? Plain[..300] + $"... ({Plain.Length} chars)" : Plain;
        return $"{Target.Request.Name} answered by {What}; reply text \"{shown}\"";
    }
}
