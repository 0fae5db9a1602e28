namespace Torvela.Server;

/// <summary>Reads the cipher key from the first line of a file; the key itself is never printed.</summary>
public static class KeyText
{
    public static string ReadFile(string path)
    {
        string? first;
        try
        {
            using var reader = new StreamReader(path);
            first = reader.ReadLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--key-file: cannot read {path}: {e.Message}");
        }
        var key = first?.Trim() ?? "";
        if (key.Length == 0) throw new ArgumentException($"--key-file: {path} has no key on its first line");
        if (!Torvela.Protocol.WireCipher.IsValidKey(key))
            throw new ArgumentException($"--key-file: the key in {path} must be 16, 24 or 32 bytes of UTF-8");
        return key;
    }
}
