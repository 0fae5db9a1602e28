using System.Globalization;

namespace Torvela.Protocol.Catalogue;

/// <summary>
/// Reads the fields of one reply record in order. A field that is missing or does not parse
/// raises <see cref="FormatException"/> naming the reply, the field's number and what it holds,
/// never its value (a login record carries the login key).
/// </summary>
public sealed class RecordReader(string reply, string[] fields)
{
    private int _next;

    public string Reply => reply;

    public string Text(string what) => Take(what);

    /// <summary>Whether a field is left: a field added to a reply at its end is missing from an older server's.</summary>
    public bool HasMore => _next < fields.Length;

    /// <summary>A field that the reader passes over (its value is not used).</summary>
    public void Skip(string what) => Take(what);

    public int Int(string what)
        => int.TryParse(Take(what), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(what, "a 32-bit whole number");

    public long Long(string what)
        => long.TryParse(Take(what), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(what, "a whole number");

    /// <summary>A count of something, never below zero.</summary>
    public int Count(string what)
        => Int(what) is var v and >= 0 ? v : throw Bad(what, "a 32-bit whole number of zero or more");

    /// <summary>A number of one or more: a place, or how many of something a rule takes.</summary>
    public int Positive(string what)
        => Int(what) is var v and > 0 ? v : throw Bad(what, "a 32-bit whole number of one or more");

    /// <summary>A yes or no, written as 1 or 0.</summary>
    public bool Flag(string what) => Int(what) switch
    {
        0 => false,
        1 => true,
        _ => throw Bad(what, "0 or 1"),
    };

    /// <summary>A balance (of jewels), never below zero.</summary>
    public long Balance(string what)
        => Long(what) is var v and >= 0 ? v : throw Bad(what, "a whole number of zero or more");

    /// <summary>A finite number: "NaN" and the infinities parse, but are no clock, version or place.</summary>
    public double Real(string what)
        => double.TryParse(Take(what), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v : throw Bad(what, "a finite number");

    private string Take(string what)
    {
        if (_next >= fields.Length) throw new FormatException($"{reply} reply: no field {_next} ({what})");
        return fields[_next++];
    }

    private FormatException Bad(string what, string kind) => new($"{reply} reply: field {_next - 1} ({what}) is not {kind}");
}
