using System.Globalization;
using System.Text;

namespace Torvela.Protocol.Catalogue;

/// <summary>
/// Writes the fields of one reply record in order, straight into the reply's text, numbers in the
/// wire's invariant form.
/// </summary>
public sealed class RecordWriter
{
    private readonly StringBuilder _text;
    private bool _first = true;

    internal RecordWriter(StringBuilder text) => _text = text;

    /// <summary>A text field; the grammar's separators would split the record, so they are refused.</summary>
    public RecordWriter Text(string value)
    {
        if (value.AsSpan().IndexOfAny(ReplyText.HeadEnd, ReplyText.FieldMark) >= 0)
            throw new ArgumentException("a reply field cannot hold \"&\" or \"`\"; clean it first", nameof(value));
        Next().Append(value);
        return this;
    }

    public RecordWriter Int(long value)
    {
        Next().Append(CultureInfo.InvariantCulture, $"{value}");
        return this;
    }

    public RecordWriter Real(double value)
    {
        Next().Append(CultureInfo.InvariantCulture, $"{value:R}");
        return this;
    }

    /// <summary>A single-precision number, in the shortest text that reads back to it.</summary>
    public RecordWriter Real(float value)
    {
        Next().Append(CultureInfo.InvariantCulture, $"{value:R}");
        return this;
    }

    private StringBuilder Next()
    {
        if (!_first) _text.Append(ReplyText.FieldMark);
        _first = false;
        return _text;
    }
}
