namespace Torvela.Platform.Seams;

/// <summary>
/// The device's files: a persistent data folder that survives restarts, a temporary cache folder,
/// and the folder where the player's saved pictures go, where the player looks for pictures.
/// </summary>
public interface IFileStore
{
    string PersistentDataPath { get; }
    string TemporaryCachePath { get; }
    string PicturesPath { get; }

    bool Exists(string path);

    /// <summary>Reads the whole file as UTF-8. Raises on a missing or unreadable file.</summary>
    string ReadAllText(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or replaces the file (creating its folder) with UTF-8 text, no byte-order mark.</summary>
    void WriteAllText(string path, string text);

    void WriteAllBytes(string path, byte[] bytes);
}
