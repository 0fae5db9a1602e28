using System.Globalization;
using Raylib_cs;
using Torvela.Platform.Logging;
using Torvela.Platform.Ui.Text;

namespace Torvela.Desktop.Text;

/// <summary>Where a glyph is in the atlas and how to place it: offsets from the pen at the line's top, in pixels at the asked size.</summary>
public readonly record struct GlyphSprite(Rectangle Source, float OffsetX, float OffsetY, float Scale)
{
    /// <summary>True for a glyph that shows nothing (a space, a joiner).</summary>
    public bool Empty => Source.Width <= 0;
}

/// <summary>
/// The font's glyphs, rasterised when first needed and packed into one texture. Measuring needs
/// neither a window nor rasterising (advances come from the font's tables); rasterising needs no
/// window either; only <see cref="Upload"/> does. Bitmaps are made at whole pixel sizes from
/// <see cref="MinRasterSize"/> to <see cref="MaxRasterSize"/>; other sizes draw one of those scaled.
/// The texture is <see cref="Size"/> wide and only as tall as its glyphs need, growing by doubling
/// up to <see cref="Size"/>, since a screen's text fills a small part of the whole.
/// </summary>
public sealed unsafe class GlyphAtlas : IGlyphMetrics, IDisposable
{
    public const int MinRasterSize = 6;
    public const int MaxRasterSize = 160;
    public const int Size = 2048;

    /// <summary>The texture's height at first, in pixels.</summary>
    public const int FirstHeight = 128;

    // Between glyphs, so bilinear sampling of one never picks up its neighbour.
    private const int Padding = 1;

    // Advance table markers.
    private const int Unknown = int.MinValue;
    private const int MissingBox = -1;
    private const int ZeroWidth = -2;

    private readonly record struct Key(int Codepoint, int Size, bool Bold);

    private sealed class Face(FontFile file)
    {
        public readonly FontFile File = file;
        public readonly int[] Basic = NewBasic();
        public readonly Dictionary<int, int> Astral = new();
        public bool Disagreed;

        private static int[] NewBasic()
        {
            var a = new int[0x10000];
            Array.Fill(a, Unknown);
            return a;
        }
    }

    private readonly record struct PendingUpload(int X, int Y, int Width, int Height, byte[] Rgba);

    private readonly Logger? _log;
    private readonly Face _regular;
    private readonly Face _bold;
    private readonly Dictionary<Key, GlyphSprite> _sprites = new();
    private readonly HashSet<Key> _queued = new();
    private readonly List<Key> _batch = new();
    private readonly List<PendingUpload> _uploads = new();
    private readonly List<(int y, int height, int x)> _shelves = new();
    private int _nextShelfY;
    private int _height = FirstHeight;
    private bool _overwrites;
    private Texture2D? _texture;

    /// <summary>How many times the atlas filled up and started over.</summary>
    public int Resets { get; private set; }

    /// <summary>How tall the atlas is now (the texture follows at the next <see cref="Upload"/>).</summary>
    public int Height => _height;

    /// <summary>Glyph bitmaps made so far.</summary>
    public int Rasterised { get; private set; }

    /// <summary>Loads the font files; <paramref name="boldPath"/> may be null or the regular file for no bold face.</summary>
    public GlyphAtlas(string regularPath, string? boldPath, Logger? log = null)
    {
        _log = log;
        _regular = new Face(Open(regularPath));
        _bold = boldPath is null || Path.GetFullPath(boldPath) == Path.GetFullPath(regularPath) ? _regular : new Face(Open(boldPath));
        log?.Detail($"font: {regularPath}" + (_bold == _regular ? " (no bold face)" : $", bold {boldPath}"));
    }

    private static FontFile Open(string path)
    {
        try
        {
            return FontFile.Load(path);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>The whole pixel size a glyph bitmap is made at for text of <paramref name="pixelSize"/>.</summary>
    public static int RasterSize(int pixelSize) => Math.Clamp(pixelSize, MinRasterSize, MaxRasterSize);

    public float LineHeight(int pixelSize, bool bold) => pixelSize;

    public float Advance(int codepoint, int pixelSize, bool bold)
    {
        var face = bold ? _bold : _regular;
        var units = Units(face, codepoint);
        return units switch
        {
            MissingBox => pixelSize * 0.6f,
            ZeroWidth => 0,
            _ => units * face.File.Scale(pixelSize),
        };
    }

    private static int Units(Face face, int cp)
    {
        if (cp is >= 0 and < 0x10000)
        {
            var known = face.Basic[cp];
            if (known != Unknown) return known;
            return face.Basic[cp] = Classify(face.File, cp);
        }
        if (face.Astral.TryGetValue(cp, out var units)) return units;
        return face.Astral[cp] = Classify(face.File, cp);
    }

    private static int Classify(FontFile font, int cp)
    {
        var glyph = cp is >= 0 and <= 0x10FFFF ? font.GlyphIndex(cp) : 0;
        if (glyph != 0) return font.AdvanceUnits(glyph);
        if (cp <= 0xFFFF && char.IsWhiteSpace((char)cp))
        {
            var space = font.GlyphIndex(' ');
            return space != 0 ? font.AdvanceUnits(space) : (font.Ascent - font.Descent) / 4;
        }
        if (cp is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF)) return MissingBox;
        return CharUnicodeInfo.GetUnicodeCategory(cp) switch
        {
            UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => ZeroWidth,
            _ => MissingBox,
        };
    }

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/> (rather than drawing a box for it).</summary>
    public bool Covers(int codepoint, bool bold = false) => Units(bold ? _bold : _regular, codepoint) != MissingBox;

    /// <summary>The glyph's place in the atlas, if it has been rasterised.</summary>
    public bool TryGet(int codepoint, int pixelSize, bool bold, out GlyphSprite sprite)
    {
        var size = RasterSize(pixelSize);
        if (!_sprites.TryGetValue(new Key(codepoint, size, bold), out var at))
        {
            sprite = default;
            return false;
        }
        var scale = pixelSize / (float)size;
        sprite = scale == 1 ? at : at with { OffsetX = at.OffsetX * scale, OffsetY = at.OffsetY * scale, Scale = scale };
        return true;
    }

    /// <summary>Asks for a glyph to be made by the next <see cref="RasteriseQueued"/>; true if it was not there yet.</summary>
    public bool Request(int codepoint, int pixelSize, bool bold)
    {
        var key = new Key(codepoint, RasterSize(pixelSize), bold);
        return !_sprites.ContainsKey(key) && _queued.Add(key);
    }

    /// <summary>Makes the asked glyphs, one rasterising call per size and face; returns how many.</summary>
    public int RasteriseQueued()
    {
        if (_queued.Count == 0) return 0;
        _batch.Clear();
        _batch.AddRange(_queued);
        _queued.Clear();
        _batch.Sort(static (a, b) => a.Bold != b.Bold ? a.Bold.CompareTo(b.Bold) : a.Size != b.Size ? a.Size.CompareTo(b.Size) : a.Codepoint.CompareTo(b.Codepoint));

        var made = 0;
        var codepoints = new List<int>();
        for (var i = 0; i < _batch.Count;)
        {
            var size = _batch[i].Size;
            var bold = _batch[i].Bold;
            var face = bold ? _bold : _regular;
            codepoints.Clear();
            for (; i < _batch.Count && _batch[i].Size == size && _batch[i].Bold == bold; i++)
            {
                var cp = _batch[i].Codepoint;
                switch (Units(face, cp))
                {
                    case MissingBox: Place(new Key(cp, size, bold), Box(face.File, size)); made++; break;
                    case ZeroWidth: _sprites[new Key(cp, size, bold)] = default; break;
                    default: codepoints.Add(cp); break;
                }
            }
            made += Rasterise(face.File, size, bold, codepoints);
        }
        Rasterised += made;
        return made;
    }

    private int Rasterise(FontFile font, int size, bool bold, List<int> codepoints)
    {
        if (codepoints.Count == 0) return 0;
        var list = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = font.Data)
        fixed (int* cps = list)
            glyphs = Raylib.LoadFontData(data, font.Data.Length, size, cps, list.Length, FontType.Default);
        if (glyphs is null)
        {
            _log?.Error($"font {font.Path}: cannot rasterise {list.Length} glyphs at {size} px");
            foreach (var cp in list) _sprites[new Key(cp, size, bold)] = default;
            return 0;
        }
        try
        {
            var face = bold ? _bold : _regular;
            for (var i = 0; i < list.Length; i++)
            {
                Place(new Key(list[i], size, bold), Read(glyphs[i]));
                // The rasteriser truncates its advances to whole pixels; ours must truncate to the same.
                var advance = glyphs[i].AdvanceX;
                if (advance != 0 && advance != (int)Advance(list[i], size, bold) && !face.Disagreed)
                {
                    face.Disagreed = true;
                    _log?.Detail($"font {font.Path}: advance of U+{list[i]:X4} at {size} px disagrees with the rasteriser ({advance} px)");
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, list.Length);
        }
        return list.Length;
    }

    /// <summary>A glyph's pixels as they go to the texture: white, alpha = coverage, with the padding around.</summary>
    private readonly record struct Bitmap(int Width, int Height, int OffsetX, int OffsetY, byte[]? Rgba)
    {
        public static Bitmap Blank => new(0, 0, 0, 0, null);

        public static byte[] NewRgba(int width, int height) => new byte[(width + 2 * Padding) * (height + 2 * Padding) * 4];

        public static int At(int width, int x, int y) => ((y + Padding) * (width + 2 * Padding) + x + Padding) * 4;
    }

    private static Bitmap Read(in GlyphInfo glyph)
    {
        var image = glyph.Image;
        var w = image.Width;
        var h = image.Height;
        var bytesPerPixel = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (image.Data is null || w <= 0 || h <= 0 || bytesPerPixel == 0) return Bitmap.Blank;
        var source = new ReadOnlySpan<byte>(image.Data, w * h * bytesPerPixel);
        // A space comes back as a blank image; it needs no room in the atlas.
        if (bytesPerPixel == 1 && !source.ContainsAnyExcept((byte)0)) return Bitmap.Blank;
        var rgba = Bitmap.NewRgba(w, h);
        var ink = false;
        for (var y = 0; y < h; y++)
        {
            var o = Bitmap.At(w, 0, y);
            var row = source.Slice(y * w * bytesPerPixel, w * bytesPerPixel);
            for (var x = 0; x < w; x++, o += 4)
            {
                var v = row[x * bytesPerPixel + bytesPerPixel - 1];
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = v;
                ink |= v != 0;
            }
        }
        return ink ? new Bitmap(w, h, glyph.OffsetX, glyph.OffsetY, rgba) : Bitmap.Blank;
    }

    /// <summary>An outlined box for a codepoint the font lacks, standing on the baseline.</summary>
    private static Bitmap Box(FontFile font, int size)
    {
        var w = Math.Max(3, (int)MathF.Round(size * 0.45f));
        var h = Math.Max(4, (int)MathF.Round(size * 0.65f));
        var line = size >= 40 ? 2 : 1;
        var rgba = Bitmap.NewRgba(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (x < line || y < line || x >= w - line || y >= h - line)
                    rgba.AsSpan(Bitmap.At(w, x, y), 4).Fill(255);
        var baseline = (int)MathF.Round(font.Ascent * font.Scale(size));
        return new Bitmap(w, h, (int)MathF.Round(size * 0.075f), baseline - h, rgba);
    }

    private void Place(Key key, Bitmap bitmap)
    {
        if (bitmap.Rgba is null)
        {
            _sprites[key] = default;
            return;
        }
        var pw = bitmap.Width + 2 * Padding;
        var ph = bitmap.Height + 2 * Padding;
        if (!TryPack(pw, ph, out var x, out var y))
        {
            // Full: start over. The glyphs still in use are asked for again when next drawn.
            Clear();
            Resets++;
            _log?.Detail("glyph atlas full: starting over");
            if (!TryPack(pw, ph, out x, out y)) return;
        }
        _uploads.Add(new PendingUpload(x, y, pw, ph, bitmap.Rgba));
        _sprites[key] = new GlyphSprite(new Rectangle(x + Padding, y + Padding, bitmap.Width, bitmap.Height), bitmap.OffsetX, bitmap.OffsetY, 1);
    }

    /// <summary>Shelf packing: rows of similar height, filled left to right.</summary>
    private bool TryPack(int w, int h, out int x, out int y)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (h <= s.height && h >= s.height * 3 / 4 && s.x + w <= Size)
            {
                (x, y) = (s.x, s.y);
                _shelves[i] = (s.y, s.height, s.x + w);
                return true;
            }
        }
        while (_nextShelfY + h > _height && _height < Size) _height = Math.Min(Size, _height * 2);
        if (_nextShelfY + h <= _height && w <= Size)
        {
            (x, y) = (0, _nextShelfY);
            _shelves.Add((_nextShelfY, h, w));
            _nextShelfY += h;
            return true;
        }
        (x, y) = (0, 0);
        return false;
    }

    private void Clear()
    {
        _sprites.Clear();
        _shelves.Clear();
        _uploads.Clear();
        _nextShelfY = 0;
        _overwrites = true;
    }

    /// <summary>The atlas texture; made by the first <see cref="Upload"/>.</summary>
    public Texture2D Texture => _texture ?? throw new InvalidOperationException("the glyph atlas has not been uploaded yet");

    /// <summary>Sends the glyphs made since the last call to the texture. Needs the window.</summary>
    public void Upload()
    {
        if (_texture is null)
        {
            _texture = Blank(_height);
            _overwrites = false;
        }
        else if (_texture.Value.Height < _height) Grow(_texture.Value);
        if (_uploads.Count == 0) return;
        if (_overwrites)
        {
            // Quads drawn earlier this frame still point at what is about to be replaced.
            Rlgl.DrawRenderBatchActive();
            _overwrites = false;
        }
        foreach (var u in _uploads)
            Raylib.UpdateTextureRec(_texture.Value, new Rectangle(u.X, u.Y, u.Width, u.Height), u.Rgba);
        _uploads.Clear();
    }

    private static Texture2D Blank(int height)
    {
        var blank = Raylib.GenImageColor(Size, height, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    // A taller texture with the glyphs already made at the same places, so no glyph is made again.
    private void Grow(Texture2D old)
    {
        var taller = Blank(_height);
        var pixels = Raylib.LoadImageFromTexture(old);
        Raylib.UpdateTextureRec(taller, new Rectangle(0, 0, old.Width, old.Height), pixels.Data);
        Raylib.UnloadImage(pixels);
        // Quads drawn earlier this frame still point at the old texture.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(old);
        _texture = taller;
        _log?.Detail($"glyph atlas grown to {Size} x {_height}");
    }

    public void Dispose()
    {
        if (_texture is { } texture) Raylib.UnloadTexture(texture);
        _texture = null;
    }
}
