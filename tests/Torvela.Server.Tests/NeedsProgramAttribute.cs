namespace Torvela.Server.Tests;

/// <summary>Every test of the class runs <paramref name="program"/>; without it on PATH, they are skipped saying so.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class NeedsProgramAttribute(string program) : Attribute
{
    public string Program { get; } = program;

    /// <summary>The program's full path from PATH, or null when it is not there.</summary>
    public static string? Find(string program)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program))
            .FirstOrDefault(File.Exists);
}
