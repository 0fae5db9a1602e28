using System.Globalization;
using Torvela.Core;
using Torvela.Protocol;
using static System.FormattableString;

namespace Torvela.Contest;

/// <summary>
/// The contest's texts with numbers in them: when the round ends, and where the player's own
/// entry stands. Each pair is Korean first, English second.
/// </summary>
public static class ContestText
{
    private static readonly string[] KoreanDays = ["일", "월", "화", "수", "목", "금", "토"];

    /// <summary>{0} the round's end on the Korean clock (KST, UTC+9), {1} the time left.</summary>
    public static readonly string[] RoundEnds =
    [
        "이번 라운드 마감\n{0}\n[FF7EB6]{1} 남음[-]",
        "This round ends\n{0} KST\n[FF7EB6]{1} left[-]",
    ];

    public static readonly string[] NotEntered =
    [
        "이번 라운드에는 아직 참가하지 않았어요.",
        "You haven't entered this round yet.",
    ];

    /// <summary>When the round holding <paramref name="serverTime"/> ends and how long is left, for a round of <paramref name="days"/> days.</summary>
    public static string RoundEnd(double serverTime, int days)
    {
        var now = (long)Math.Floor(serverTime);
        var (_, end) = GameRules.ContestRound(now, Math.Max(1, days));
        return string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(RoundEnds), EndText(end), LeftText(end - now));
    }

    /// <summary>The round's end on the Korean clock: "1월 12일 (월) 00:00", "Mon, Jan 12, 00:00".</summary>
    public static string EndText(long end)
    {
        var at = DateTime.UnixEpoch.AddSeconds(end + 9 * 3600L);
        return Korean
            ? string.Format(CultureInfo.InvariantCulture, "{0}월 {1}일 ({2}) {3:HH:mm}", at.Month, at.Day, KoreanDays[(int)at.DayOfWeek], at)
            : at.ToString("ddd, MMM d, HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>Time left, to the minute and rounded up, in its two largest units: "2일 5시간", "3h 20m", "1m".</summary>
    public static string LeftText(long seconds)
    {
        var minutes = Math.Max(1, (seconds + 59) / 60);
        var (d, h, m) = (minutes / 1440, minutes / 60 % 24, minutes % 60);
        return (d, h, Korean) switch
        {
            ( > 0, _, true) => Invariant($"{d}일 {h}시간"),
            ( > 0, _, false) => Invariant($"{d}d {h}h"),
            (_, > 0, true) => Invariant($"{h}시간 {m}분"),
            (_, > 0, false) => Invariant($"{h}h {m}m"),
            (_, _, true) => Invariant($"{m}분"),
            _ => Invariant($"{m}m"),
        };
    }

    /// <summary>A place as the player reads it: "5위", "5th".</summary>
    public static string PlaceText(int place)
        => Korean ? Invariant($"{place}위") : Invariant($"{place}{Suffix(place)}");

    private static string Suffix(int n) => (n % 100) is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    private static bool Korean => Main.m_UserData?.m_SelectedLanguageIndex == 0;
}
