using Torvela.App;

namespace Torvela.Desktop;

/// <summary>Reads the cipher key from the first line of a file; the key itself is never printed.</summary>
public static class KeyFile
{
    public static string Read(string path)
    {
        if (path.Length == 0) return "";
        string? first;
        try
        {
            using var reader = new StreamReader(path);
            first = reader.ReadLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"setting keyFile: cannot read {path}: {e.Message}");
        }
        var key = first?.Trim() ?? "";
        if (key.Length == 0) throw new SettingsException($"setting keyFile: {path} has no key on its first line");
        return key;
    }
}
