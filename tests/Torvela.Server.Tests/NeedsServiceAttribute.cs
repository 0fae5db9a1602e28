namespace Torvela.Server.Tests;

/// <summary>Every test of the class needs the server that <paramref name="variable"/> names; without it, they are skipped saying so.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class NeedsServiceAttribute(string variable) : Attribute
{
    public string Variable { get; } = variable;
}
