using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Torvela.Platform.Ui.Text;

/// <summary>
/// One glyph placed in a label. <see cref="X"/>, <see cref="Y"/> are the top-left of the glyph's
/// line box, in pixels from the top-left of the label's rectangle; <see cref="Color"/> is the
/// markup colour, or null for the label's own.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, int PixelSize, bool Bold, Color4? Color);

/// <summary>
/// A label's text laid out in its rectangle: markup colours, wrapping, alignment and overflow.
/// Keep one per label: <see cref="Update"/> does nothing while the label and the scale stay the
/// same, and a new layout reuses the buffers of the last one.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Shrinking stops at this share of the asked size...</summary>
    public const float ShrinkFloorShare = 0.4f;

    /// <summary>...or at this many pixels, whichever is larger.</summary>
    public const int ShrinkFloorPixels = 6;

    /// <summary>What a plain text that is too wide ends with.</summary>
    public const int Ellipsis = '\u2026';

    // Sums of float advances may land a hair past an exact fit.
    private const float Slack = 0.01f;

    private readonly record struct Line(int Start, int End, float Width);

    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<Line> _lines = new();
    private readonly List<TextRun> _runs = new();
    private readonly StringBuilder _plain = new();
    private char[] _chars = new char[64];
    private int[] _codepoints = new int[64];
    private Color4?[] _colors = new Color4?[64];
    private float[] _advances = new float[64];
    private bool[] _elementStarts = new bool[64];
    private int _count;

    private bool _laidOut;
    private string? _text;
    private int _fontSize;
    private bool _bold;
    private TextAlignment _alignment;
    private VerticalAlignment _verticalAlignment;
    private TextOverflow _overflow;
    private float _lineSpacing;
    private bool _supportMarkup;
    private bool _plainText;
    private float _width;
    private float _height;
    private float _pxPerUnit;
    private IGlyphMetrics? _metrics;

    /// <summary>The visible glyphs (spaces are left out), line by line.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);

    /// <summary>The pixel size the text was set in: the asked size, or smaller after shrinking.</summary>
    public int PixelSize { get; private set; }

    /// <summary>The lines shown (a clamped layout drops the rest).</summary>
    public int LineCount { get; private set; }

    /// <summary>The widest shown line, in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>The shown lines from the top of the first to the bottom of the last, in pixels.</summary>
    public float Height { get; private set; }

    /// <summary>Counts the layouts made, so that anything derived from one can tell when it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The label's font size in pixels before any shrinking.</summary>
    public static int AskedPixelSize(UiLabel label, float pxPerUnit)
        => Math.Max(1, (int)MathF.Round(label.fontSize * pxPerUnit));

    /// <summary>Lays the label out unless nothing it depends on changed; true when it laid out anew.</summary>
    public bool Update(UiLabel label, float pxPerUnit, IGlyphMetrics metrics)
    {
        if (_laidOut && SameAsLast(label, pxPerUnit, metrics)) return false;
        Remember(label, pxPerUnit, metrics);
        Lay(label, pxPerUnit, metrics);
        Version++;
        return true;
    }

    private bool SameAsLast(UiLabel label, float pxPerUnit, IGlyphMetrics metrics)
        => ReferenceEquals(_metrics, metrics)
           && _fontSize == label.fontSize
           && _bold == label.bold
           && _alignment == label.alignment
           && _verticalAlignment == label.verticalAlignment
           && _overflow == label.overflow
           && _lineSpacing == label.lineSpacing
           && _supportMarkup == label.supportMarkup
           && _plainText == label.plainText
           && _width == label.width
           && _height == label.height
           && _pxPerUnit == pxPerUnit
           && string.Equals(_text, label.text, StringComparison.Ordinal);

    private void Remember(UiLabel label, float pxPerUnit, IGlyphMetrics metrics)
    {
        _laidOut = true;
        _text = label.text;
        _fontSize = label.fontSize;
        _bold = label.bold;
        _alignment = label.alignment;
        _verticalAlignment = label.verticalAlignment;
        _overflow = label.overflow;
        _lineSpacing = label.lineSpacing;
        _supportMarkup = label.supportMarkup;
        _plainText = label.plainText;
        _width = label.width;
        _height = label.height;
        _pxPerUnit = pxPerUnit;
        _metrics = metrics;
    }

    private void Lay(UiLabel label, float pxPerUnit, IGlyphMetrics metrics)
    {
        var width = label.width * pxPerUnit;
        var height = label.height * pxPerUnit;
        if (label.plainText)
        {
            LayPlain(label, pxPerUnit, metrics, width, height);
            return;
        }
        Decode(label.text, label.supportMarkup);
        var wrap = label.overflow != TextOverflow.Free && width > 0;
        var bold = label.bold;
        var spacing = label.lineSpacing;
        var size = AskedPixelSize(label, pxPerUnit);

        var floor = Math.Min(size, Math.Max(ShrinkFloorPixels, (int)MathF.Ceiling(size * ShrinkFloorShare)));
        while (true)
        {
            Measure(metrics, size, bold);
            Break(wrap, width);
            if (label.overflow != TextOverflow.Shrink || size <= floor || Fits(metrics, size, bold, spacing, width, height)) break;
            size--;
        }

        // Past the shrink floor the text is cut like a clamped one, so it stays in its rectangle.
        var shown = label.overflow == TextOverflow.Free ? _lines.Count : LinesThatFit(metrics, size, bold, spacing, height);
        Place(label, metrics, size, shown, width, height);
    }

    /// <summary>One line at the asked size, cut with an ellipsis when it is wider than the label.</summary>
    private void LayPlain(UiLabel label, float pxPerUnit, IGlyphMetrics metrics, float width, float height)
    {
        DecodePlain(label.text);
        var size = AskedPixelSize(label, pxPerUnit);
        Measure(metrics, size, label.bold);
        if (width > 0) Cut(metrics, size, label.bold, width);
        _lines.Clear();
        if (_count > 0) _lines.Add(new Line(0, _count, InkWidth(0, _count)));
        Place(label, metrics, size, _lines.Count, width, height);
    }

    /// <summary>
    /// A player's text as codepoints, without what would break the line, reorder it or show as a
    /// box; each codepoint marked when it starts a text element, so a cut never splits one.
    /// </summary>
    private void DecodePlain(string text)
    {
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _chars[n++] = c;
                _chars[n++] = text[++i];
                continue;
            }
            if (char.IsSurrogate(c) || IsHiddenInPlainText(c)) continue;
            _chars[n++] = c;
        }

        ReadOnlySpan<char> chars = _chars.AsSpan(0, n);
        Grow(n + 1); // and the ellipsis
        _runs.Clear();
        _count = 0;
        var at = 0;
        while (at < n)
        {
            var end = at + StringInfo.GetNextTextElementLength(chars[at..]);
            for (var i = at; i < end; i++)
            {
                int cp = chars[i];
                if (char.IsHighSurrogate(chars[i]) && i + 1 < end)
                {
                    cp = char.ConvertToUtf32(chars[i], chars[i + 1]);
                    _elementStarts[_count] = i == at;
                    i++;
                }
                else
                {
                    _elementStarts[_count] = i == at;
                }
                _codepoints[_count] = cp;
                _colors[_count] = null;
                _count++;
            }
            at = end;
        }
    }

    /// <summary>
    /// Control characters (line breaks, tabs, escapes), the line and paragraph separators, and the
    /// direction controls: drawn left to right without reordering, these would only show as boxes
    /// or let a name pass for another.
    /// </summary>
    private static bool IsHiddenInPlainText(char c)
        => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u061C' or '\u200E' or '\u200F'
           || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';

    /// <summary>Keeps the whole text elements that fit the width together with an ellipsis after them.</summary>
    private void Cut(IGlyphMetrics metrics, int size, bool bold, float width)
    {
        if (InkWidth(0, _count) <= width + Slack) return;
        var ellipsis = metrics.Advance(Ellipsis, size, bold);
        var keep = 0;
        var pen = 0f;
        for (var i = 0; i < _count; i++)
        {
            if (_elementStarts[i])
            {
                if (pen + ellipsis > width + Slack) break;
                keep = i;
            }
            pen += _advances[i];
        }
        // "Mina …" reads worse than "Mina…".
        while (keep > 0 && IsBlank(_codepoints[keep - 1])) keep--;
        _codepoints[keep] = Ellipsis;
        _colors[keep] = null;
        _advances[keep] = ellipsis;
        _elementStarts[keep] = true;
        _count = keep + 1;
    }

    /// <summary>The plain text as codepoints, each with its markup colour.</summary>
    private void Decode(string text, bool markup)
    {
        ReadOnlySpan<char> chars = text;
        _runs.Clear();
        if (markup && text.Contains('['))
        {
            ColorMarkup.Parse(text, _runs, _plain);
            if (_chars.Length < _plain.Length) _chars = new char[Math.Max(_plain.Length, _chars.Length * 2)];
            _plain.CopyTo(0, _chars, 0, _plain.Length);
            chars = _chars.AsSpan(0, _plain.Length);
        }

        Grow(chars.Length);
        _count = 0;
        var run = 0;
        for (var i = 0; i < chars.Length; i++)
        {
            int cp = chars[i];
            var at = i;
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                cp = char.ConvertToUtf32(chars[i], chars[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            while (run < _runs.Count && at >= _runs[run].Start + _runs[run].Length) run++;
            _codepoints[_count] = cp;
            _colors[_count] = run < _runs.Count && at >= _runs[run].Start ? _runs[run].Color : null;
            _count++;
        }
    }

    private void Grow(int n)
    {
        if (_codepoints.Length >= n) return;
        var size = Math.Max(n, _codepoints.Length * 2);
        _codepoints = new int[size];
        _colors = new Color4?[size];
        _advances = new float[size];
        _elementStarts = new bool[size];
    }

    private void Measure(IGlyphMetrics metrics, int size, bool bold)
    {
        for (var i = 0; i < _count; i++)
            _advances[i] = _codepoints[i] == '\n' ? 0 : metrics.Advance(_codepoints[i], size, bold);
    }

    private void Break(bool wrap, float width)
    {
        _lines.Clear();
        if (_count == 0) return;
        var start = 0;
        while (true)
        {
            var end = start;
            while (end < _count && _codepoints[end] != '\n') end++;
            if (wrap) Wrap(start, end, width);
            else _lines.Add(new Line(start, end, InkWidth(start, end)));
            if (end >= _count) break;
            start = end + 1;
        }
    }

    /// <summary>Fills lines greedily word by word; a word wider than the line breaks between characters.</summary>
    private void Wrap(int start, int end, float width)
    {
        var lineStart = start;
        var pen = 0f;        // from lineStart to i, spaces included
        var inkEnd = -1;     // end of the last word on the line, -1 while it has none
        var inkWidth = 0f;
        var i = start;
        while (i < end)
        {
            if (IsBreakSpace(_codepoints[i]))
            {
                pen += _advances[i];
                i++;
                continue;
            }
            var j = i;
            var word = 0f;
            while (j < end && !IsBreakSpace(_codepoints[j])) word += _advances[j++];

            if (pen + word <= width + Slack)
            {
                pen += word;
            }
            else if (inkEnd >= 0)
            {
                // The spaces before the word go with the break.
                _lines.Add(new Line(lineStart, inkEnd, inkWidth));
                lineStart = i;
                pen = 0;
                inkEnd = -1;
                continue;
            }
            else if (word <= width + Slack)
            {
                // Only leading spaces stood in the way.
                lineStart = i;
                pen = word;
            }
            else
            {
                lineStart = i;
                pen = 0;
                for (var k = i; k < j; k++)
                {
                    if (k > lineStart && pen + _advances[k] > width + Slack)
                    {
                        _lines.Add(new Line(lineStart, k, pen));
                        lineStart = k;
                        pen = 0;
                    }
                    pen += _advances[k];
                }
            }
            inkEnd = j;
            inkWidth = pen;
            i = j;
        }
        _lines.Add(inkEnd >= 0 ? new Line(lineStart, inkEnd, inkWidth) : new Line(lineStart, lineStart, 0));
    }

    /// <summary>The width of a line without its trailing spaces, which show nothing.</summary>
    private float InkWidth(int start, int end)
    {
        while (end > start && IsBlank(_codepoints[end - 1])) end--;
        var w = 0f;
        for (var i = start; i < end; i++) w += _advances[i];
        return w;
    }

    private bool Fits(IGlyphMetrics metrics, int size, bool bold, float spacing, float width, float height)
    {
        if (TotalHeight(metrics, size, bold, spacing, _lines.Count) > height + Slack) return false;
        foreach (var line in _lines)
            if (line.Width > width + Slack) return false;
        return true;
    }

    /// <summary>How many lines fit the height; the first always shows, so a label never goes blank.</summary>
    private int LinesThatFit(IGlyphMetrics metrics, int size, bool bold, float spacing, float height)
    {
        var n = _lines.Count;
        while (n > 1 && TotalHeight(metrics, size, bold, spacing, n) > height + Slack) n--;
        return n;
    }

    private static float TotalHeight(IGlyphMetrics metrics, int size, bool bold, float spacing, int lines)
        => lines == 0 ? 0 : metrics.LineHeight(size, bold) * (1 + (lines - 1) * spacing);

    private void Place(UiLabel label, IGlyphMetrics metrics, int size, int shown, float width, float height)
    {
        _glyphs.Clear();
        PixelSize = size;
        LineCount = shown;
        var step = metrics.LineHeight(size, label.bold) * label.lineSpacing;
        var total = TotalHeight(metrics, size, label.bold, label.lineSpacing, shown);
        var y = label.verticalAlignment switch
        {
            VerticalAlignment.Top => 0,
            VerticalAlignment.Bottom => height - total,
            _ => (height - total) / 2,
        };
        var widest = 0f;
        for (var l = 0; l < shown; l++, y += step)
        {
            var line = _lines[l];
            widest = MathF.Max(widest, line.Width);
            var x = label.alignment switch
            {
                TextAlignment.Left => 0,
                TextAlignment.Right => width - line.Width,
                _ => (width - line.Width) / 2,
            };
            for (var i = line.Start; i < line.End; i++)
            {
                var cp = _codepoints[i];
                if (!IsBlank(cp)) _glyphs.Add(new PlacedGlyph(cp, x, y, size, label.bold, _colors[i]));
                x += _advances[i];
            }
        }
        Width = widest;
        Height = total;
    }

    private static bool IsBreakSpace(int cp) => cp is ' ' or '\t' or '\u3000';

    private static bool IsBlank(int cp) => cp <= 0xFFFF && char.IsWhiteSpace((char)cp);
}
