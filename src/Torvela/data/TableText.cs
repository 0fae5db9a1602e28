namespace Torvela.Data;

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
}
