using SkiaSharp;

namespace Torvela.ArtGen;

/// <summary>The Korean-capable fonts the pictures are lettered with (Debian's fonts-nanum).</summary>
public static class Fonts
{
    private const string Folder = "/usr/share/fonts/truetype/nanum";
    private static readonly Lazy<SKTypeface> _bold = new(() => Load("NanumGothicBold.ttf"));
    private static readonly Lazy<SKTypeface> _round = new(() => Load("NanumSquareRoundB.ttf"));

    /// <summary>NanumGothic Bold: instructions and labels.</summary>
    public static SKTypeface Bold => _bold.Value;

    /// <summary>NanumSquareRound Bold: the rounded letters of logos and headings.</summary>
    public static SKTypeface Round => _round.Value;

    public static string? Missing()
    {
        foreach (var f in new[] { "NanumGothicBold.ttf", "NanumSquareRoundB.ttf" })
            if (!File.Exists(Path.Combine(Folder, f))) return Path.Combine(Folder, f);
        return null;
    }

    private static SKTypeface Load(string file)
    {
        var path = Path.Combine(Folder, file);
        return SKTypeface.FromFile(path) ?? throw new InvalidOperationException(
            $"cannot read the font {path}: install the Debian package fonts-nanum (apt-get install fonts-nanum)");
    }
}
