namespace Torvela.Server;

/// <summary>Texts made fit for the log's one line per event.</summary>
public static class LogLine
{
    /// <summary>
    /// <paramref name="text"/> on one line: each run of line breaks and other control characters,
    /// with the spaces around it, becomes " / " (a database's message spans lines).
    /// </summary>
    public static string Of(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('\0', '\x1f') && !text.Contains('\x7f', StringComparison.Ordinal)) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (!char.IsControl(text[i]))
            {
                sb.Append(text[i++]);
                continue;
            }
            while (sb.Length > 0 && sb[^1] == ' ') sb.Length--;
            while (i < text.Length && (char.IsControl(text[i]) || text[i] == ' ')) i++;
            if (sb.Length > 0 && i < text.Length) sb.Append(" / ");
        }
        return sb.ToString();
    }
}
