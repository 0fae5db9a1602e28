using System.Text.Json;

namespace Torvela.Desktop.Tests;

/// <summary>
/// The desktop program run in-process with a home folder of its own: its data, cache and config
/// folders are fresh for each sandbox and deleted after.
/// </summary>
public sealed class ProgramSandbox : IDisposable
{
    public string Home { get; } = Directory.CreateTempSubdirectory("torvela-test-").FullName;

    public void Dispose() => Directory.Delete(Home, recursive: true);

    public string? Env(string name) => name switch
    {
        "HOME" => Home,
        "XDG_DATA_HOME" => Path.Combine(Home, "data"),
        "XDG_CACHE_HOME" => Path.Combine(Home, "cache"),
        "XDG_CONFIG_HOME" => Path.Combine(Home, "config"),
        _ => null,
    };

    public (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr, Env);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Writes a script of steps and returns its path.</summary>
    public string Script(string text)
    {
        var path = Path.Combine(Home, "steps.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The node of a dumped tree with this UI ID, or null.</summary>
    public static JsonElement? Find(JsonElement node, int id)
    {
        if (node.GetProperty("id").ValueKind == JsonValueKind.Number && node.GetProperty("id").GetInt32() == id) return node;
        foreach (var c in node.GetProperty("children").EnumerateArray())
            if (Find(c, id) is { } hit) return hit;
        return null;
    }
}
