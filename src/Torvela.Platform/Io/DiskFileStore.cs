using System.Text;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Io;

/// <summary>
/// Files on disk under a data folder and a cache folder. A write goes to a new file beside the
/// old one, which is renamed over it once the new content is on disk: a crash or a full disk half
/// way through leaves the old file whole.
/// </summary>
public sealed class DiskFileStore(string persistentDataPath, string temporaryCachePath, string? picturesPath = null) : IFileStore
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public string PersistentDataPath { get; } = persistentDataPath;
    public string TemporaryCachePath { get; } = temporaryCachePath;
    public string PicturesPath { get; } = picturesPath ?? persistentDataPath;

    /// <summary>Stands between every write and its file; tests put a failing disk here.</summary>
    public Func<Stream, Stream>? WriteThrough { get; set; }

    public bool Exists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllText(string path, string text) => Replace(path, Utf8NoBom.GetBytes(text));

    public void WriteAllBytes(string path, byte[] bytes) => Replace(path, bytes);

    private void Replace(string path, byte[] bytes)
    {
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        // Beside the target: a rename within one folder replaces the file in one step.
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // A file only its owner may read stays so.
                if (!OperatingSystem.IsWindows() && File.Exists(target)) File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
                var through = WriteThrough?.Invoke(file) ?? file;
                through.Write(bytes);
                through.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
