/*
 * Checks how FontLocator.Find picks a regular and a bold font from a setting and a search folder.
 * Each test builds a small font tree with Put under its own temporary root and passes that root
 * in, so the machine's real fonts play no part. Problems with the setting are read back from the
 * logger through Errors.
 */
using Torvela.Desktop.Text;
using Torvela.Platform.Logging;

namespace Torvela.Desktop.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// Six bytes are enough for a file to be accepted in these tests, so Find goes by how a file
    /// begins and not by whether it holds usable glyphs.
    /// </summary>
    private static readonly byte[] TrueType = [0, 1, 0, 0, 0, 0];
    private static readonly byte[] Collection = "ttcf\0\0"u8.ToArray();

    private readonly string _root = Directory.CreateTempSubdirectory("torvela-fonts-").FullName;
    private readonly Logger _log = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Put(string relative, byte[]? bytes = null)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes ?? TrueType);
        return path;
    }

    /// <summary>
    /// Gives an empty string when no error was logged, which is what Assert.Empty relies on.
    /// </summary>
    private string Errors => string.Join("\n", _log.Recent.Where(l => l.StartsWith("error:", StringComparison.Ordinal)));

    [Fact]
    public void The_set_font_comes_first_with_its_bold_sibling()
    {
        var mine = Put("mine/Round-Regular.ttf");
        var bold = Put("mine/Round-Bold.ttf");
        // A usable system font is present too, so the result shows that the setting wins over it.
        Put("truetype/nanum/NanumGothic.ttf");

        Assert.Equal(new FontFiles(mine, bold), FontLocator.Find(mine, _log, _root));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("missing.ttf", null, "no file")]
    [InlineData("pack.ttc", "ttcf", "font collection (.ttc)")]
    [InlineData("disguised.ttf", "ttcf", "font collection (.ttc)")]
    [InlineData("notes.ttf", "text", "not a TrueType font")]
    public void A_bad_set_font_is_named_in_an_error_and_the_system_font_is_used(string name, string? magic, string problem)
    {
        // A null magic leaves the file unwritten and passes only its path. Otherwise the content
        // decides: disguised.ttf has an ordinary name but must still be refused for its collection
        // header.
        var setting = magic is null ? Path.Combine(_root, name) : Put(name, magic == "ttcf" ? Collection : "text file"u8.ToArray());
        var regular = Put("truetype/nanum/NanumGothic.ttf");
        var bold = Put("truetype/nanum/NanumGothicBold.ttf");

        var found = FontLocator.Find(setting, _log, _root);

        Assert.Equal(new FontFiles(regular, bold), found);
        Assert.Contains("setting font", Errors);
        Assert.Contains(setting, Errors);
        Assert.Contains(problem, Errors);
    }

    [Fact]
    public void Without_the_usual_folder_any_nanum_font_will_do_preferring_the_plain_weight()
    {
        // The heavier weights are written first, and DejaVu is there to be passed over for not
        // being a Nanum font. For bold, plain Bold is expected over ExtraBold.
        Put("other/NanumMyeongjoExtraBold.ttf");
        Put("other/NanumMyeongjoBold.ttf");
        var regular = Put("other/NanumMyeongjo.ttf");
        Put("other/DejaVuSans.ttf");

        Assert.Equal(new FontFiles(regular, Path.Combine(_root, "other/NanumMyeongjoBold.ttf")), FontLocator.Find("", _log, _root));
    }

    [Fact]
    public void Bold_falls_back_to_regular_and_nothing_found_is_null()
    {
        var regular = Put("truetype/nanum/NanumGothic.ttf");
        Assert.Equal(new FontFiles(regular, regular), FontLocator.Find("", _log, _root));

        // What remains is a font of another family and a collection, neither of which may be
        // chosen.
        File.Delete(regular);
        Put("truetype/dejavu/DejaVuSans.ttf");
        Put("truetype/nanum/Nanum.ttc", Collection);
        Assert.Null(FontLocator.Find("", _log, _root));
    }
}
