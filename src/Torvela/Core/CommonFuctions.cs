using System.Globalization;
using Torvela.Platform.Ui;
using Torvela.Protocol;

namespace Torvela.Core;

/// <summary>Small helpers: Korean time, grade colours and names, statistics buckets, the word filter, button label looks.</summary>
public static class CommonFuctions
{
    private static readonly long[] Buckets =
        [1, 2, 3, 4, 5, 7, 10, 15, 25, 34, 50, 70, 100, 150, 200, 400, 600, 1000, 1500, 2000, 2500, 5000, 10000, 100000, 1000000];

    private static readonly string[] GradeColors =
        ["695346", "008D00", "0068CE", "EF6500", "A31AA9", "A80023", "00AEC4", "F1B200", "E000EC", "EE2C00", "F53400"];

    public static readonly IReadOnlyList<string> m_BadmentList = BadmentList.Entries;

    private static readonly DateTime KoreanEpoch = new(1970, 1, 1, 9, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Seconds from midnight UTC to that hour of the day in Korean time (UTC+9).</summary>
    public static int GetKorTime(int _Hour) => _Hour * 3600 - 32400;

    /// <summary>Whole seconds from 1970-01-01 09:00 to the given date and time: Unix time for a Korean clock time.</summary>
    public static int strToTime(string _Time)
    {
        var t = DateTime.Parse(_Time, CultureInfo.InvariantCulture, DateTimeStyles.None);
        return (int)Math.Floor((t - KoreanEpoch).TotalSeconds);
    }

    public static string GetGradeColor(int _Grade) => _Grade is >= 1 and <= 11 ? GradeColors[_Grade - 1] : "FFFFFF";

    public static string GetRuneGradeName(int _Grade) => _Grade switch
    {
        1 => "[AA9D8E]하급[-] ",
        2 => "[F89A4C]중급[-] ",
        3 => "[FFEF59]상급[-] ",
        _ => "",
    };

    /// <summary>The bucket value (times <paramref name="_Unit"/>) nearest to the target; ties keep the smaller.</summary>
    public static string AnalyticsNearValue(long _intTargetData, int _Unit)
    {
        long best = 2147483647;
        long chosen = 0;
        foreach (var b in Buckets)
        {
            var entry = b * _Unit;
            var distance = entry - _intTargetData;
            // Compared in single precision, as the statistics always were.
            if (MathF.Abs(best) > MathF.Abs(distance))
            {
                chosen = entry;
                best = distance;
            }
        }
        return chosen.ToString(CultureInfo.InvariantCulture);
    }

    public static bool isContainBadMent(string _Message)
    {
        foreach (var word in m_BadmentList)
            if (_Message.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Greys the marked labels under a disabled button and whitens them under an enabled one.</summary>
    public static void ActiveSubBtnState(UiButton _Btn)
    {
        var colour = _Btn.isEnabled ? Color4.White : Color4.Grey;
        foreach (var link in _Btn.gameObject.GetComponentsInChildren<UI_ButtonDisableLink>(includeInactive: true))
        {
            var label = link.gameObject.GetComponent<UiLabel>();
            if (label is not null) label.color = colour;
        }
    }
}
