/*
 * Turns one line into an ordered list of tokens by moving a single index from left to right. Read
 * skips blanks, then picks a branch from the next character: comment, quoted word, or bare word
 * that may prove to be a key. ReadQuoted advances the same index by reference, so Read resumes
 * right after the closing quote. Malformed text throws a LayoutException with the file and line
 * number, so a partial list is never returned.
 */
using System.Text;

namespace Torvela.Platform.Layout;

/// <summary>One word of a layout line: a bare or quoted word, or key=value.</summary>
internal readonly record struct Token(string? Key, string Value)
{
    public override string ToString() => Key is null ? Value : $"{Key}={Value}";
}

/// <summary>
/// Splits the text of a line (after its indentation) into words. A '#' that begins a word starts
/// a comment; inside a value (color=#FFFFFF) it is just a character.
/// </summary>
internal static class LineReader
{
    public static List<Token> Read(string line, int start, string file, int lineNo)
    {
        var tokens = new List<Token>();
        var i = start;
        while (true)
        {
            while (i < line.Length && IsSpace(line[i])) i++;
            if (i >= line.Length || line[i] == '#') break;

            if (line[i] == '"')
            {
                var quoted = ReadQuoted(line, ref i, file, lineNo);
                // ReadQuoted lets '=' follow a closing quote, so "a"=b is rejected here with its
                // own message.
                if (i < line.Length && line[i] == '=') throw new LayoutException(file, lineNo, "a quoted word cannot be a property or attribute name");
                tokens.Add(new Token(null, quoted));
                continue;
            }

            var begin = i;
            while (i < line.Length && !IsSpace(line[i]) && line[i] != '=' && line[i] != '"') i++;
            var word = line[begin..i];
            if (i < line.Length && line[i] == '"')
                throw new LayoutException(file, lineNo, $"unexpected '\"' after '{word}' (quote the whole word)");
            if (i >= line.Length || line[i] != '=')
            {
                tokens.Add(new Token(null, word));
                continue;
            }

            // The word is empty only when '=' comes first, as in 'a = 5', where the blank has
            // already ended 'a' as a bare word.
            if (word.Length == 0) throw new LayoutException(file, lineNo, "'=' with no name before it");
            i++;
            if (i < line.Length && line[i] == '"')
            {
                tokens.Add(new Token(word, ReadQuoted(line, ref i, file, lineNo)));
                continue;
            }
            begin = i;
            while (i < line.Length && !IsSpace(line[i]))
            {
                if (line[i] == '"') throw new LayoutException(file, lineNo, $"unexpected '\"' in the value of '{word}' (quote the whole value)");
                i++;
            }
            // Only a blank ends the value: 'a=b=c' gives key a with value b=c, while 'a= 5' gives
            // a an empty value and then a bare word 5.
            tokens.Add(new Token(word, line[begin..i]));
        }
        return tokens;
    }

    public static bool IsSpace(char c) => c is ' ' or '\t';

    // Reads "..." starting at the opening quote; leaves i after the closing quote, which must end the word.
    private static string ReadQuoted(string line, ref int i, string file, int lineNo)
    {
        var sb = new StringBuilder();
        i++;
        while (true)
        {
            if (i >= line.Length) throw new LayoutException(file, lineNo, "quoted text is not closed");
            var c = line[i++];
            if (c == '"') break;
            if (c == '\\')
            {
                if (i >= line.Length) throw new LayoutException(file, lineNo, "quoted text is not closed");
                // Taking the escaped character here keeps it from closing the text: "a\"b" yields
                // a"b.
                var e = line[i++];
                if (e is not ('"' or '\\'))
                    throw new LayoutException(file, lineNo, $"unknown escape '\\{e}' in quoted text (only \\\" and \\\\ are escapes)");
                sb.Append(e);
                continue;
            }
            sb.Append(c);
        }
        // A '=' after a quoted value, as in k="x"=y, passes here and fails in Read's next pass as
        // a '=' with no name.
        if (i < line.Length && !IsSpace(line[i]) && line[i] != '=')
            throw new LayoutException(file, lineNo, "a closing quote must end the word");
        return sb.ToString();
    }
}
