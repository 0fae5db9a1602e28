/*
 * Serves named texts from a dictionary, matched by exact case, in place of files on disk, so a
 * layout test chooses what exists and checks how often it was loaded.
 */
using Torvela.Platform.Seams;

namespace Torvela.Platform.Tests.Layout;

/// <summary>Text resources held in memory, counting reads so a test can see when files are read.</summary>
internal sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public int Reads { get; private set; }

    public MemoryResources Add(string name, string text)
    {
        _files[name] = text;
        return this;
    }

    public string? LoadText(string name)
    {
        // Counted before the lookup, so a missing name counts too. LoadBytes goes through here and
        // adds one; List and Describe add none.
        Reads++;
        return _files.GetValueOrDefault(name);
    }

    public byte[]? LoadBytes(string name) => LoadText(name) is { } t ? System.Text.Encoding.UTF8.GetBytes(t) : null;

    public IEnumerable<string> List(string folder, string extension)
        => _files.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal) && k.EndsWith(extension, StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    public string Describe(string name) => "memory:" + name;
}
