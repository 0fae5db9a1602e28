using System.Buffers.Binary;

namespace Torvela.Desktop.Text;

/// <summary>
/// The few tables of a TrueType file that give advances: which glyph a codepoint maps to and how
/// far it moves the pen. Reading them directly lets text be measured at any size without
/// rasterising anything, and tells a glyph the font lacks from one that is merely blank.
/// </summary>
internal sealed class FontFile
{
    public string Path { get; }
    public byte[] Data { get; }

    /// <summary>Ascender and descender in font units; their difference is one pixel-size line.</summary>
    public int Ascent { get; }
    public int Descent { get; }

    private readonly int _hmtx;
    private readonly int _hMetrics;
    private readonly int _glyphCount;
    private readonly int _cmap;      // the chosen subtable, or -1
    private readonly int _cmapFormat;

    private FontFile(string path, byte[] data)
    {
        Path = path;
        Data = data;
        if (data.Length < 12) throw new InvalidDataException("too short for a font");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == Tag("ttcf")) throw new InvalidDataException("a font collection (.ttc), not a single font");
        if (tag != 0x00010000 && tag != Tag("true") && tag != Tag("OTTO")) throw new InvalidDataException("not a TrueType font");

        var hhea = Table("hhea");
        var hmtx = Table("hmtx");
        var maxp = Table("maxp");
        var cmap = Table("cmap");
        if (hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0) throw new InvalidDataException("a font table is missing");
        Ascent = (short)U16(hhea + 4);
        Descent = (short)U16(hhea + 6);
        _hMetrics = U16(hhea + 34);
        _hmtx = hmtx;
        _glyphCount = U16(maxp + 4);
        if (Ascent - Descent <= 0 || _hMetrics == 0) throw new InvalidDataException("bad line metrics");
        (_cmap, _cmapFormat) = ChooseCmap(cmap);
        if (_cmap < 0) throw new InvalidDataException("no Unicode character map");
    }

    public static FontFile Load(string path) => new(path, File.ReadAllBytes(path));

    /// <summary>Pixels per font unit at a pixel size, as the rasteriser scales.</summary>
    public float Scale(int pixelSize) => pixelSize / (float)(Ascent - Descent);

    /// <summary>The glyph for a codepoint; 0 when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        var g = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        return g < _glyphCount ? g : 0;
    }

    public int AdvanceUnits(int glyph) => U16(_hmtx + 4 * Math.Min(glyph, _hMetrics - 1));

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var t = _cmap;
        var segments = U16(t + 6) / 2;
        var ends = t + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + 2 * mid) < cp) lo = mid + 1;
            else hi = mid;
        }
        if (lo >= segments || U16(ends + 2 * lo) < cp) return 0;
        var start = U16(starts + 2 * lo);
        if (cp < start) return 0;
        var delta = U16(deltas + 2 * lo);
        var rangeAt = ranges + 2 * lo;
        var range = U16(rangeAt);
        if (range == 0) return (cp + delta) & 0xFFFF;
        var g = U16(rangeAt + range + 2 * (cp - start));
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private int Format12(int cp)
    {
        var t = _cmap;
        long lo = 0, hi = (long)U32(t + 12) - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var at = t + 16 + (int)mid * 12;
            if (cp < U32(at)) hi = mid - 1;
            else if (cp > U32(at + 4)) lo = mid + 1;
            else return (int)(U32(at + 8) + (cp - U32(at)));
        }
        return 0;
    }

    /// <summary>A full-range map if there is one, else the basic-plane one.</summary>
    private (int at, int format) ChooseCmap(int cmap)
    {
        int best = -1, bestFormat = 0;
        var count = U16(cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(record);
            var encoding = U16(record + 2);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            var at = cmap + (int)U32(record + 4);
            var format = U16(at);
            if (format == 12 && bestFormat != 12) (best, bestFormat) = (at, 12);
            else if (format == 4 && best < 0) (best, bestFormat) = (at, 4);
        }
        return (best, bestFormat);
    }

    private int Table(string name)
    {
        var tag = Tag(name);
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (U32(record) != tag) continue;
            var offset = U32(record + 8);
            return offset < (uint)Data.Length ? (int)offset : -1;
        }
        return -1;
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    // Reads past the end give 0, so a damaged file gives missing glyphs rather than a crash.
    private int U16(int at) => at >= 0 && at + 2 <= Data.Length ? BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at)) : 0;

    private uint U32(int at) => at >= 0 && at + 4 <= Data.Length ? BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(at)) : 0;
}
