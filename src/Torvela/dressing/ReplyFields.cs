using System.Globalization;

namespace Torvela.Dressing;

/// <summary>
/// Reading the fields of a reply record: a field that is missing or cannot be read throws
/// FormatException (never OverflowException), which the transport reports.
/// </summary>
internal static class ReplyFields
{
    public static string Field(string[] f, int i, string reply)
        => i < f.Length ? f[i] : throw new FormatException($"{reply} reply: a record without field {i}");

    public static int Int(string[] f, int i, string reply)
        => int.TryParse(Field(f, i, reply), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"{reply} reply: field {i} is not a 32-bit whole number");

    public static long Long(string[] f, int i, string reply)
        => long.TryParse(Field(f, i, reply), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"{reply} reply: field {i} is not a 64-bit whole number");
}
