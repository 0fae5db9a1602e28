using System.Security.Cryptography;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>A random identifier made on first use and kept in a file of the player's data folder.</summary>
public static class StableId
{
    public static string ReadOrCreate(IFileStore files, string name)
    {
        var path = Path.Combine(files.PersistentDataPath, name);
        if (files.Exists(path))
        {
            var kept = files.ReadAllText(path).Trim();
            if (kept.Length >= 16 && kept.All(char.IsAsciiHexDigit)) return kept;
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        files.WriteAllText(path, id + "\n");
        return id;
    }
}
