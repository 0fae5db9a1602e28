namespace Torvela.Protocol;

/// <summary>
/// Reads the cipher key from the first line of a file, for the game and the server alike, so
/// that the game refuses the keys the server refuses. The key itself is never in a message.
/// </summary>
public static class KeyFile
{
    /// <summary>
    /// The first line of the file, trimmed, when it is a key the cipher takes (16, 24 or 32 bytes
    /// of UTF-8). Otherwise the exception <paramref name="refuse"/> makes of what is wrong, which
    /// names the file: the caller adds the option or setting that named it.
    /// </summary>
    public static string Read(string path, Func<string, Exception> refuse)
    {
        string? first;
        try
        {
            using var reader = new StreamReader(path);
            first = reader.ReadLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw refuse($"cannot read {path}: {e.Message}");
        }
        var key = first?.Trim() ?? "";
        if (key.Length == 0) throw refuse($"{path} has no key on its first line");
        if (!WireCipher.IsValidKey(key)) throw refuse($"the key in {path} must be 16, 24 or 32 bytes of UTF-8");
        return key;
    }
}
