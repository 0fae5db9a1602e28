using System.Globalization;
using System.Text;
using Torvela.Protocol;
using Torvela.Server.Guards;

namespace Torvela.Server.Rules;

/// <summary>
/// What becomes of a chat line a player sends with a town report: cleaned as a nickname is (no
/// separators, control, direction or hidden characters, no markup), cut to the server's length,
/// its offensive words masked, and taken only as often as the player may speak. The counts are kept
/// where the wrong-key counts are, so they hold across servers that share them.
/// </summary>
public sealed class ChatLines(GameServerOptions options, IKeyCounts counts)
{
    public const char Mask = '*';

    private static readonly TimeSpan Burst = TimeSpan.FromSeconds(ChatRules.BurstSeconds);

    /// <summary>The line as others will read it (empty when nothing was said or it was refused), and what became of it.</summary>
    public async ValueTask<(string Line, ChatVerdict Verdict)> TakeAsync(long accountId, string? sent)
    {
        var line = Clean(sent, options.ChatLength);
        if (line.Length == 0) return ("", ChatVerdict.None);
        var who = accountId.ToString(CultureInfo.InvariantCulture);
        var spacing = TimeSpan.FromSeconds(options.ChatSpacingSeconds);
        // Both asked before either is taken, so a refused line costs the player nothing.
        if (options.ChatSpacingSeconds > 0 && !await counts.LeftAsync("chat-gap:" + who, 1, spacing).ConfigureAwait(false))
            return ("", ChatVerdict.TooSoon);
        if (options.ChatBurstLines > 0 && !await counts.LeftAsync("chat:" + who, options.ChatBurstLines, Burst).ConfigureAwait(false))
            return ("", ChatVerdict.TooMany);
        if (options.ChatSpacingSeconds > 0) await counts.TakeAsync("chat-gap:" + who, 1, spacing).ConfigureAwait(false);
        if (options.ChatBurstLines > 0) await counts.TakeAsync("chat:" + who, options.ChatBurstLines, Burst).ConfigureAwait(false);
        return (MaskOffensive(line), ChatVerdict.None);
    }

    /// <summary>
    /// The line cleaned and cut, in composed form, without format characters (zero-width spaces
    /// and joiners hide nothing from the mask, but show nothing either); empty when it shows nothing.
    /// </summary>
    public static string Clean(string? sent, int maxLength)
    {
        var composed = (sent ?? "").Normalize(NormalizationForm.FormC);
        var sb = new StringBuilder(composed.Length);
        foreach (var r in composed.EnumerateRunes())
            if (Rune.GetUnicodeCategory(r) != UnicodeCategory.Format) sb.Append(r.ToString());
        var line = NickNames.Clean(sb.ToString(), maxLength);
        return NickNames.IsVisible(line) ? line : "";
    }

    /// <summary>
    /// Every letter of an offensive word of the list shown as <see cref="Mask"/>. Words are found
    /// among the letters and digits alone, in lower case and compatibility form, so spaces, dots or
    /// full-width letters put between or in place of a word's letters do not hide it.
    /// </summary>
    public static string MaskOffensive(string line)
    {
        var runes = new List<Rune>(line.Length);
        foreach (var r in line.EnumerateRunes()) runes.Add(r);
        var skeleton = new StringBuilder(line.Length);
        var from = new List<int>(line.Length);
        for (var i = 0; i < runes.Count; i++)
        {
            if (!Counts(runes[i])) continue;
            foreach (var c in runes[i].ToString().Normalize(NormalizationForm.FormKC).ToLowerInvariant())
            {
                skeleton.Append(c);
                from.Add(i);
            }
        }
        var text = skeleton.ToString();
        var masked = new bool[runes.Count];
        var any = false;
        foreach (var word in BadmentList.Entries)
        {
            var w = word.Normalize(NormalizationForm.FormKC).ToLowerInvariant();
            for (var at = text.IndexOf(w, StringComparison.Ordinal); at >= 0; at = text.IndexOf(w, at + 1, StringComparison.Ordinal))
            {
                for (var k = at; k < at + w.Length; k++) masked[from[k]] = true;
                any = true;
            }
        }
        if (!any) return line;
        var sb = new StringBuilder(line.Length);
        for (var i = 0; i < runes.Count; i++)
            if (masked[i]) sb.Append(Mask);
            else sb.Append(runes[i].ToString());
        return sb.ToString();
    }

    // Letters and digits make words; spaces, punctuation, symbols and marks between them do not.
    private static bool Counts(Rune r) => Rune.GetUnicodeCategory(r) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber => true,
        _ => false,
    };
}
