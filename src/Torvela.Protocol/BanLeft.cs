using System.Globalization;

namespace Torvela.Protocol;

/// <summary>
/// The time a ban has left as the ban reply carries it: "permanently", or a count of days, hours
/// or minutes rounded up ("3 days", "1 hour"). Older games show the text as it stands, so it stays
/// plain English; newer ones read it back and word it in the player's language.
/// </summary>
public static class BanLeft
{
    private const string ForeverText = "permanently";

    /// <summary>The reply's text for a ban ending at <paramref name="until"/> (<see cref="long.MaxValue"/>: never), at <paramref name="now"/>, both Unix seconds.</summary>
    public static string Text(long until, long now)
    {
        if (until == long.MaxValue) return Words(0, BanUnit.Forever);
        var left = TimeSpan.FromSeconds(Math.Max(0, until - now));
        if (left.TotalDays >= 1) return Words((long)Math.Ceiling(left.TotalDays), BanUnit.Day);
        if (left.TotalHours >= 1) return Words((long)Math.Ceiling(left.TotalHours), BanUnit.Hour);
        return Words(Math.Max(1, (long)Math.Ceiling(left.TotalMinutes)), BanUnit.Minute);
    }

    /// <summary>The English words for a count of a unit, as <see cref="Text"/> writes them.</summary>
    public static string Words(long count, BanUnit unit)
    {
        if (unit == BanUnit.Forever) return ForeverText;
        var name = Name(unit);
        return count == 1 ? "1 " + name : count.ToString(CultureInfo.InvariantCulture) + " " + name + "s";
    }

    /// <summary>Reads back exactly what <see cref="Words"/> writes; any other text is not read.</summary>
    public static bool TryRead(string text, out long count, out BanUnit unit)
    {
        count = 0;
        unit = BanUnit.Forever;
        if (text == ForeverText) return true;
        var blank = text.IndexOf(' ', StringComparison.Ordinal);
        if (blank <= 0 || !long.TryParse(text.AsSpan(0, blank), NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1) return false;
        foreach (var u in new[] { BanUnit.Minute, BanUnit.Hour, BanUnit.Day })
        {
            if (Words(count, u) != text) continue;
            unit = u;
            return true;
        }
        return false;
    }

    private static string Name(BanUnit unit) => unit switch
    {
        BanUnit.Day => "day",
        BanUnit.Hour => "hour",
        _ => "minute",
    };
}
