namespace Torvela.Core;

/// <summary>
/// The two one-line files the game keeps on the device. Both live side by side in the player's
/// data folder. Input and output errors are raised to the caller; a missing file reads as null.
/// </summary>
public sealed class FileIO : GameComponent
{
    public string pathForDocumentsFile(string filename) => Path.Combine(Platform.Files.PersistentDataPath, filename);

    public void writeStringToFile(string str, string filename)
        => Platform.Files.WriteAllText(pathForDocumentsFile(filename), str + "\n");

    public string? readStringFromFile(string filename)
    {
        var path = pathForDocumentsFile(filename);
        if (!Platform.Files.Exists(path)) return null;
        var text = Platform.Files.ReadAllText(path);
        if (text.Length == 0) return null;
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    /// <summary>
    /// Writes the file, or logs why it could not: the game goes on with what it holds, and only
    /// the next start misses it.
    /// </summary>
    public void TryWrite(string str, string filename)
    {
        try
        {
            writeStringToFile(str, filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"cannot write {filename}: {e.Message}");
        }
    }

    /// <summary>The file's first line, or null when there is none or it cannot be read (which is logged).</summary>
    public string? TryRead(string filename)
    {
        try
        {
            return readStringFromFile(filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"cannot read {filename}: {e.Message}");
            return null;
        }
    }
}
