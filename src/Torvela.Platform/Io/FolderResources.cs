using Torvela.Platform.Seams;

namespace Torvela.Platform.Io;

/// <summary>
/// Packaged resources from a folder beside the program. A name may leave out the ".txt" of a
/// text file, as table names do ("GameTable/ITM3").
/// </summary>
public sealed class FolderResources(string root) : IResources
{
    public string Root { get; } = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>The Content folder beside the running program.</summary>
    public static FolderResources BesideProgram() => new(Path.Combine(AppContext.BaseDirectory, "Content"));

    private string? Find(string name)
    {
        var path = Resolve(name);
        if (File.Exists(path)) return path;
        if (File.Exists(path + ".txt")) return path + ".txt";
        return null;
    }

    private string Resolve(string name)
    {
        var full = Path.GetFullPath(Path.Combine(Root, name));
        // Names come from packaged data; still, never leave the package folder.
        if (full != Root && !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"resource name '{name}' leaves the package", nameof(name));
        return full;
    }

    public string? LoadText(string name)
    {
        var p = Find(name);
        return p is null ? null : File.ReadAllText(p);
    }

    public byte[]? LoadBytes(string name)
    {
        var p = Find(name);
        return p is null ? null : File.ReadAllBytes(p);
    }

    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = Resolve(folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*" + extension)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public string Describe(string name) => Find(name) ?? Path.Combine(Root, name);
}
