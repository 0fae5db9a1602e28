namespace Torvela.Platform.Ui;

/// <summary>One run of text in one colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color4? Color);

/// <summary>
/// The label colour markup: "[RRGGBB]" starts a colour, "[-]" returns to the previous one. Any
/// other bracket text is shown as it stands.
/// </summary>
public static class ColorMarkup
{
    /// <summary>Splits <paramref name="text"/> into runs of plain text (written to <paramref name="plain"/>) with colours.</summary>
    public static void Parse(string text, List<TextRun> runs, System.Text.StringBuilder plain)
    {
        runs.Clear();
        plain.Clear();
        var stack = new Stack<Color4?>();
        Color4? current = null;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                if (i + 2 < text.Length && text[i + 1] == '-' && text[i + 2] == ']')
                {
                    Close(runs, plain, ref runStart, current);
                    current = stack.Count > 0 ? stack.Pop() : null;
                    i += 3;
                    continue;
                }
                if (i + 7 < text.Length && text[i + 7] == ']' && Color4.TryParseHex(text.AsSpan(i + 1, 6), out var c))
                {
                    Close(runs, plain, ref runStart, current);
                    stack.Push(current);
                    current = c;
                    i += 8;
                    continue;
                }
            }
            plain.Append(text[i]);
            i++;
        }
        Close(runs, plain, ref runStart, current);
    }

    private static void Close(List<TextRun> runs, System.Text.StringBuilder plain, ref int start, Color4? color)
    {
        if (plain.Length > start) runs.Add(new TextRun(start, plain.Length - start, color));
        start = plain.Length;
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('[') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        Parse(text, new List<TextRun>(), sb);
        return sb.ToString();
    }
}
