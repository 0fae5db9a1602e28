using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Torvela.Core;
using Torvela.Protocol;

namespace Torvela.Server.Rules;

/// <summary>The nickname a new account gets: cleaned, cut, and replaced when empty or offensive.</summary>
public static class NickNames
{
    public static string Choose(string? asked, string? fallback, int maxLength)
    {
        var name = Clean(asked, maxLength);
        if (name.Length == 0) name = Clean(fallback, maxLength);
        return name.Length == 0 || IsOffensive(name) ? Placeholder() : name;
    }

    /// <summary>
    /// Without the reply grammar's separators, control characters or direction controls; trimmed;
    /// at most <paramref name="maxLength"/> characters.
    /// </summary>
    public static string Clean(string? text, int maxLength)
    {
        var clean = WithoutDirectionControls(ReplyText.Clean(text ?? "")).Trim();
        var info = new StringInfo(clean);
        // Cut by whole characters, so a surrogate pair or a combined letter is never split.
        return info.LengthInTextElements <= maxLength ? clean : info.SubstringByTextElements(0, maxLength).TrimEnd();
    }

    // A direction control turns the rest of a name around where other players see it, so one name
    // can pass for another.
    private static string WithoutDirectionControls(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!IsDirectionControl(c)) sb.Append(c);
        return sb.ToString();
    }

    private static bool IsDirectionControl(char c)
        => c is '\u061C' or '\u200E' or '\u200F' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';

    public static bool IsOffensive(string name)
    {
        var folded = name.Normalize(NormalizationForm.FormC);
        foreach (var word in BadmentList.Entries)
            if (folded.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static string Placeholder() => "NoName" + RandomNumberGenerator.GetInt32(0, 10000).ToString("D4", CultureInfo.InvariantCulture);
}
