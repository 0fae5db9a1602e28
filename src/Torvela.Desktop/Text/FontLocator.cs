using Torvela.Platform.Logging;

namespace Torvela.Desktop.Text;

/// <summary>The regular and bold font files; with no bold face both are the same file.</summary>
public sealed record FontFiles(string Regular, string Bold);

/// <summary>
/// Finds a font with Hangul and Latin glyphs: the one the player set, else the Nanum fonts of the
/// system. The rasteriser reads single TrueType files only, not collections.
/// </summary>
public static class FontLocator
{
    public const string SystemFonts = "/usr/share/fonts";

    /// <summary>The package that provides the fonts looked for, for the message when none is found.</summary>
    public const string Package = "fonts-nanum";

    public static FontFiles? Find(string setting, Logger log) => Find(setting, log, SystemFonts);

    /// <summary>As <see cref="Find(string, Logger)"/>, looking under <paramref name="fontsRoot"/> for the system's fonts.</summary>
    public static FontFiles? Find(string setting, Logger log, string fontsRoot)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (Usable(setting, out var problem)) return new FontFiles(setting, BoldBeside(setting) ?? setting);
            log.Error($"setting font: {problem}; looking for a system font instead");
        }

        var nanum = Path.Combine(fontsRoot, "truetype", "nanum");
        var regular = Path.Combine(nanum, "NanumGothic.ttf");
        if (File.Exists(regular))
        {
            var bold = Path.Combine(nanum, "NanumGothicBold.ttf");
            return new FontFiles(regular, File.Exists(bold) ? bold : regular);
        }
        return AnyNanum(fontsRoot);
    }

    private static bool Usable(string path, out string problem)
    {
        problem = "";
        if (Directory.Exists(path)) problem = $"{path} is a folder, not a font file";
        else if (!File.Exists(path)) problem = $"no file {path}";
        else if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || Magic(path) == "ttcf")
            problem = $"{path} is a font collection (.ttc), which cannot be read; give a .ttf file";
        else if (Magic(path) is not ("\0\u0001\0\0" or "true" or "OTTO"))
            problem = $"{path} is not a TrueType font";
        return problem.Length == 0;
    }

    private static string Magic(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            return f.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 ? string.Concat(head.ToArray().Select(b => (char)b)) : "";
        }
        catch (IOException)
        {
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>"Name-Bold.ttf" or "NameBold.ttf" next to "Name.ttf", if there is one.</summary>
    private static string? BoldBeside(string regular)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(regular))!;
        var stem = Path.GetFileNameWithoutExtension(regular);
        var ext = Path.GetExtension(regular);
        if (stem.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase)) stem = stem[..^"-Regular".Length];
        foreach (var name in new[] { stem + "Bold", stem + "-Bold" })
        {
            var path = Path.Combine(folder, name + ext);
            if (File.Exists(path) && Usable(path, out _)) return path;
        }
        return null;
    }

    /// <summary>Any Nanum TrueType file: the plainest name as regular, its bold sibling if any.</summary>
    private static FontFiles? AnyNanum(string fontsRoot)
    {
        if (!Directory.Exists(fontsRoot)) return null;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        var found = Directory.EnumerateFiles(fontsRoot, "*.ttf", options)
            .Where(p => Path.GetFileName(p).Contains("Nanum", StringComparison.OrdinalIgnoreCase))
            .OrderBy(p => Weighted(Path.GetFileNameWithoutExtension(p)) ? 1 : 0)
            .ThenBy(p => Path.GetFileName(p).Length)
            .ThenBy(p => p, StringComparer.Ordinal)
            .ToList();
        if (found.Count == 0) return null;
        var regular = found[0];
        return new FontFiles(regular, BoldBeside(regular) ?? regular);
    }

    private static bool Weighted(string name)
        => name.Contains("Bold", StringComparison.OrdinalIgnoreCase)
           || name.Contains("Light", StringComparison.OrdinalIgnoreCase)
           || name.Contains("Extra", StringComparison.OrdinalIgnoreCase)
           || name.Contains("Heavy", StringComparison.OrdinalIgnoreCase);
}
