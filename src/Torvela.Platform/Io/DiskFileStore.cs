using System.Text;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Io;

/// <summary>Files on disk under a data folder and a cache folder.</summary>
public sealed class DiskFileStore(string persistentDataPath, string temporaryCachePath) : IFileStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public string PersistentDataPath { get; } = persistentDataPath;
    public string TemporaryCachePath { get; } = temporaryCachePath;

    public bool Exists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllText(string path, string text)
    {
        EnsureFolder(path);
        File.WriteAllText(path, text, Utf8NoBom);
    }

    public void WriteAllBytes(string path, byte[] bytes)
    {
        EnsureFolder(path);
        File.WriteAllBytes(path, bytes);
    }

    private static void EnsureFolder(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }
}
