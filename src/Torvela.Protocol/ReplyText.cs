using System.Text;

namespace Torvela.Protocol;

/// <summary>
/// The plain text of a reply: reply name, "?", result code, "&", payload. The payload is records,
/// each followed by "&", with fields separated by "`"; lists inside a field use ",".
/// </summary>
public static class ReplyText
{
    public const char HeadEnd = '&', CodeMark = '?', FieldMark = '`', ListMark = ',';

    /// <summary>
    /// Splits a reply. The first "&" ends the head, which must hold exactly one "?"; otherwise
    /// the reply cannot be routed.
    /// </summary>
    public static bool TryParse(string text, out string name, out string result, out string payload)
    {
        name = result = payload = "";
        var end = text.IndexOf(HeadEnd);
        if (end < 0) return false;
        var head = text.AsSpan(0, end);
        var mark = head.IndexOf(CodeMark);
        if (mark < 0 || head[(mark + 1)..].Contains(CodeMark)) return false;
        name = head[..mark].ToString();
        result = head[(mark + 1)..].ToString();
        payload = text[(end + 1)..];
        return true;
    }

    /// <summary>The records of a payload: every piece before the last "&" (the piece after it is not a record).</summary>
    public static string[] Records(string payload)
    {
        var pieces = payload.Split(HeadEnd);
        return pieces[..^1];
    }

    public static string[] Fields(string record) => record.Split(FieldMark);

    /// <summary>A reply whose payload is a plain text (the "error" and "banuser" replies).</summary>
    public static string Plain(string name, string result, string text) => name + CodeMark + result + HeadEnd + text;

    /// <summary>A reply whose payload is records of fields.</summary>
    public static string Records(string name, string result, IEnumerable<IEnumerable<string>> records)
    {
        var sb = new StringBuilder();
        sb.Append(name).Append(CodeMark).Append(result).Append(HeadEnd);
        foreach (var record in records)
        {
            var first = true;
            foreach (var field in record)
            {
                if (!first) sb.Append(FieldMark);
                first = false;
                sb.Append(field);
            }
            sb.Append(HeadEnd);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A player's text made safe to echo inside another player's reply: the grammar's separators
    /// and line breaks are removed, as are other control characters.
    /// </summary>
    public static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is HeadEnd or CodeMark or FieldMark or '\u2028' or '\u2029' || char.IsControl(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
