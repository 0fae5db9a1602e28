using System.Globalization;

namespace Torvela.Protocol.Catalogue;

/// <summary>Writes the fields of one reply record in order, numbers in the wire's invariant form.</summary>
public sealed class RecordWriter
{
    private readonly List<string> _fields = new();

    public IReadOnlyList<string> Fields => _fields;

    /// <summary>A text field; the grammar's separators would split the record, so they are refused.</summary>
    public RecordWriter Text(string value)
    {
        if (value.AsSpan().IndexOfAny(ReplyText.HeadEnd, ReplyText.FieldMark) >= 0)
            throw new ArgumentException("a reply field cannot hold \"&\" or \"`\"; clean it first", nameof(value));
        _fields.Add(value);
        return this;
    }

    public RecordWriter Int(long value)
    {
        _fields.Add(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public RecordWriter Real(double value)
    {
        _fields.Add(value.ToString("R", CultureInfo.InvariantCulture));
        return this;
    }

    /// <summary>A single-precision number, in the shortest text that reads back to it.</summary>
    public RecordWriter Real(float value)
    {
        _fields.Add(value.ToString("R", CultureInfo.InvariantCulture));
        return this;
    }
}
