using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Torvela.Protocol;

namespace Torvela.Server.Rules;

/// <summary>The nickname a new account gets: cleaned, cut, and replaced when empty or offensive.</summary>
public static class NickNames
{
    private const string Cut = "\u2026";

    public static string Choose(string? asked, string? fallback, int maxLength)
    {
        var name = Clean(asked, maxLength);
        if (!IsVisible(name)) name = Clean(fallback, maxLength);
        return !IsVisible(name) || IsOffensive(name) ? Placeholder() : name;
    }

    /// <summary>
    /// Without the reply grammar's separators, control characters, direction controls,
    /// noncharacters or label colour markup ("[FF0000]", "[-]"); trimmed; at most
    /// <paramref name="maxLength"/> characters, a cut text ending with "…" so that a reader sees it
    /// was cut, whatever its script.
    /// </summary>
    public static string Clean(string? text, int maxLength)
    {
        var clean = WithoutMarkup(WithoutHiddenCharacters(ReplyText.Clean(text ?? ""))).Trim();
        var info = new StringInfo(clean);
        // Cut by whole characters, so a surrogate pair or a combined letter is never split.
        if (info.LengthInTextElements <= maxLength) return clean;
        return maxLength <= 1 ? info.SubstringByTextElements(0, maxLength) : info.SubstringByTextElements(0, maxLength - 1).TrimEnd() + Cut;
    }

    // A direction control turns the rest of a name around where other players see it, so one name
    // can pass for another. A noncharacter (U+FFFE, say) is no letter at all, and the offensive-word
    // check's normalisation throws on it.
    private static string WithoutHiddenCharacters(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var r in text.EnumerateRunes())
            if (!IsDirectionControl(r.Value) && !IsNonCharacter(r.Value)) sb.Append(r.ToString());
        return sb.ToString();
    }

    // Markup in a name would colour it, or others' text after it, wherever a label reads markup.
    // Taken out until none is left, since taking one out can join the pieces of another.
    private static string WithoutMarkup(string text)
    {
        while (text.Contains('[', StringComparison.Ordinal))
        {
            var sb = new StringBuilder(text.Length);
            for (var i = 0; i < text.Length; i++)
            {
                var tag = MarkupLength(text.AsSpan(i));
                if (tag == 0) sb.Append(text[i]);
                else i += tag - 1;
            }
            if (sb.Length == text.Length) break;
            text = sb.ToString();
        }
        return text;
    }

    // "[-]", or "[" six hex digits "]": the length of the tag that starts the text, 0 for none.
    private static int MarkupLength(ReadOnlySpan<char> text)
    {
        if (text.Length < 3 || text[0] != '[') return 0;
        if (text[1] == '-' && text[2] == ']') return 3;
        return text.Length >= 8 && text[7] == ']' && !text[1..7].ContainsAnyExcept(HexDigits) ? 8 : 0;
    }

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// Whether the name shows anything: not only spaces, zero-width and format characters,
    /// combining marks with nothing to sit on, or the blank letters (the Hangul fillers, the blank
    /// braille pattern) that draw as nothing.
    /// </summary>
    public static bool IsVisible(string name)
    {
        foreach (var r in name.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(r) || r.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x180E or 0x200B) continue;
            var category = Rune.GetUnicodeCategory(r);
            if (category is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.NonSpacingMark
                or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.SpaceSeparator) continue;
            return true;
        }
        return false;
    }

    private static bool IsDirectionControl(int c)
        => c is 0x061C or 0x200E or 0x200F or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    private static bool IsNonCharacter(int c) => c is >= 0xFDD0 and <= 0xFDEF || (c & 0xFFFE) == 0xFFFE;

    public static bool IsOffensive(string name) => name.Normalize(NormalizationForm.FormC).AsSpan().ContainsAny(OffensiveWords);

    // Every word of the list found in one pass over the name, rather than one search per word.
    private static readonly System.Buffers.SearchValues<string> OffensiveWords
        = System.Buffers.SearchValues.Create(BadmentList.Entries, StringComparison.OrdinalIgnoreCase);

    public static string Placeholder() => "NoName" + RandomNumberGenerator.GetInt32(0, 10000).ToString("D4", CultureInfo.InvariantCulture);
}
