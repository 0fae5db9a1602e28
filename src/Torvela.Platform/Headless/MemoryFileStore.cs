/*
 * Maps exact, case-sensitive path strings to byte arrays, with no folders to create first. Text
 * reads and writes go through the byte methods as UTF-8, so both kinds meet the same check for
 * broken paths. Exists, Files and Text skip that check and still show what a broken path holds.
 */
using System.Text;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>Files kept in memory; a test can look at them, and make some unreadable.</summary>
public sealed class MemoryFileStore : IFileStore
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public string PersistentDataPath { get; init; } = "/data";
    public string TemporaryCachePath { get; init; } = "/cache";
    public string PicturesPath { get; init; } = "/pictures";

    /// <summary>Paths whose reads and writes raise an input/output error.</summary>
    public HashSet<string> Broken { get; } = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public bool Exists(string path) => _files.ContainsKey(path);

    public string ReadAllText(string path) => Encoding.UTF8.GetString(ReadAllBytes(path));

    public byte[] ReadAllBytes(string path)
    {
        // Comes before the look-up, so a broken path with no file reports "cannot access", not "no
        // such file".
        Check(path);
        return _files.TryGetValue(path, out var b) ? b : throw new FileNotFoundException("no such file", path);
    }

    public void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public void WriteAllBytes(string path, byte[] bytes)
    {
        Check(path);
        // Stores a copy, so later changes to the caller's array do not reach the file.
        _files[path] = bytes.ToArray();
    }

    public string? Text(string path) => _files.TryGetValue(path, out var b) ? Encoding.UTF8.GetString(b) : null;

    private void Check(string path)
    {
        if (Broken.Contains(path)) throw new IOException($"cannot access {path}");
    }
}
