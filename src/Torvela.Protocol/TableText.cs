using System.Globalization;

namespace Torvela.Protocol;

/// <summary>
/// The packaged table format: CR LF pairs end lines (a lone CR or LF does not), ";" also ends a
/// line, "|" separates fields. The first line is a header and the piece after the last line end
/// is not a record.
/// </summary>
public static class TableText
{
    /// <summary>All lines of the text, header and trailing piece included.</summary>
    public static string[] Pieces(string text) => text.Replace("\r\n", ";").Split(';');

    /// <summary>The fields of every record line, in file order (header and trailing piece left out).</summary>
    public static IEnumerable<string[]> Records(string text)
    {
        var pieces = Pieces(text);
        for (var i = 1; i < pieces.Length - 1; i++) yield return pieces[i].Split('|');
    }

    /// <summary>
    /// Reads a table into slots in file order: a line whose field 0 or 1 is empty leaves its slot
    /// empty. A line with fewer than <paramref name="fieldCount"/> fields, or a field that does not
    /// parse, raises <see cref="FormatException"/> naming the table and line.
    /// </summary>
    public static T?[] Load<T>(string text, string tableName, int fieldCount, Func<string[], T> read) where T : class
    {
        var pieces = Pieces(text);
        var slots = new T?[Math.Max(0, pieces.Length - 2)];
        for (var i = 1; i < pieces.Length - 1; i++)
        {
            var fields = pieces[i].Split('|');
            if (fields[0].Length == 0 || (fields.Length > 1 && fields[1].Length == 0)) continue;
            if (fields.Length < fieldCount)
                throw new FormatException($"{tableName}: line {i + 1} has {fields.Length} fields, not {fieldCount}");
            try
            {
                slots[i - 1] = read(fields);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{tableName}: line {i + 1}: {e.Message}", e);
            }
            catch (OverflowException e)
            {
                throw new FormatException($"{tableName}: line {i + 1}: {e.Message}", e);
            }
        }
        return slots;
    }

    /// <summary>A decimal 32-bit integer.</summary>
    public static int Int(string field) => int.Parse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>A decimal 64-bit integer.</summary>
    public static long Long(string field) => long.Parse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>A single-precision real with "." as the decimal point.</summary>
    public static float Real(string field) => float.Parse(field, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>A double-precision real with "." as the decimal point.</summary>
    public static double Double(string field) => double.Parse(field, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>A comma list of integers; the empty text is the empty list, an empty part does not parse.</summary>
    public static int[] DotSplit(string source)
    {
        if (source.Length == 0) return [];
        var parts = source.Split(',');
        var list = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++) list[i] = Int(parts[i]);
        return list;
    }
}
