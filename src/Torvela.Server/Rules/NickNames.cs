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
        if (name.Length == 0) name = Clean(fallback, maxLength);
        return name.Length == 0 || IsOffensive(name) ? Placeholder() : name;
    }

    /// <summary>
    /// Without the reply grammar's separators, control characters, direction controls or
    /// noncharacters; trimmed; at most <paramref name="maxLength"/> characters, a cut text ending
    /// with "…" so that a reader sees it was cut, whatever its script.
    /// </summary>
    public static string Clean(string? text, int maxLength)
    {
        var clean = WithoutHiddenCharacters(ReplyText.Clean(text ?? "")).Trim();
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

    private static bool IsDirectionControl(int c)
        => c is 0x061C or 0x200E or 0x200F or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    private static bool IsNonCharacter(int c) => c is >= 0xFDD0 and <= 0xFDEF || (c & 0xFFFE) == 0xFFFE;

    public static bool IsOffensive(string name)
    {
        var folded = name.Normalize(NormalizationForm.FormC);
        foreach (var word in BadmentList.Entries)
            if (folded.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static string Placeholder() => "NoName" + RandomNumberGenerator.GetInt32(0, 10000).ToString("D4", CultureInfo.InvariantCulture);
}
