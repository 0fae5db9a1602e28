/*
 * Pins the results of the static helpers in CommonFuctions: Korean time, grade colours and names,
 * analytics buckets, the offensive-word search and the colouring of button labels. Apart from the
 * last, they are called without any objects, and the tables hold ordinary values next to the edges
 * of each range. The last test builds a button with three labels by hand, because that helper
 * works on child objects.
 */
using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Tests.Core;

public class CommonFuctionsTests
{
    /// <summary>
    /// Korea is nine hours ahead of UTC, so the result is (hour - 9) * 3600: 23 gives 14 * 3600 =
    /// 50400. Hours before nine are negative, as they fall on the previous UTC day.
    /// </summary>
    [Theory]
    [InlineData(0, -32400)]
    [InlineData(9, 0)]
    [InlineData(23, 50400)]
    public void Korean_hour_as_seconds_from_midnight_utc(int hour, int seconds)
        => Assert.Equal(seconds, CommonFuctions.GetKorTime(hour));

    /// <summary>
    /// The text is read as Korean time whatever the machine's zone: 18:30:45 becomes 09:30:45 UTC.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01 09:00:00", 0)]
    [InlineData("2026-12-23 18:30:45", 1798018245)]
    [InlineData("1970-01-01 09:00:00.999", 0)]   // rounded down
    public void Korean_clock_time_as_unix_time(string time, int unix)
        => Assert.Equal(unix, CommonFuctions.strToTime(time));

    /// <summary>
    /// Grades 1 to 11 have a colour; the numbers just outside, and negative ones, fall back to
    /// white instead of raising.
    /// </summary>
    [Theory]
    [InlineData(1, "695346")]
    [InlineData(6, "A80023")]
    [InlineData(11, "F53400")]
    [InlineData(0, "FFFFFF")]
    [InlineData(12, "FFFFFF")]
    [InlineData(-3, "FFFFFF")]
    public void Grade_colours(int grade, string colour) => Assert.Equal(colour, CommonFuctions.GetGradeColor(grade));

    /// <summary>
    /// The name comes wrapped in a colour tag and ends in a space. A grade without a name gives an
    /// empty text, with no tag or space left over.
    /// </summary>
    [Theory]
    [InlineData(1, "[AA9D8E]하급[-] ")]
    [InlineData(2, "[F89A4C]중급[-] ")]
    [InlineData(3, "[FFEF59]상급[-] ")]
    [InlineData(4, "")]
    public void Grade_names(int grade, string name) => Assert.Equal(name, CommonFuctions.GetRuneGradeName(grade));

    /// <summary>
    /// The unit multiplies each bucket before the distance is taken: for 6 with unit 10 the first
    /// bucket is 10, only 4 away. A later bucket must be strictly nearer to win.
    /// </summary>
    [Theory]
    [InlineData(6, 1, "5")]          // 5 and 7 are equally near: the earlier wins
    [InlineData(6, 10, "10")]        // buckets become 10, 20, 30, ...
    [InlineData(0, 1, "1")]
    [InlineData(29, 1, "25")]
    [InlineData(30, 1, "34")]        // 25 is 5 away, 34 only 4
    [InlineData(999999999, 1, "1000000")]
    [InlineData(-5000000000, 1, "0")] // nothing within reach of the starting distance
    public void Nearest_bucket(long target, int unit, string expected)
        => Assert.Equal(expected, CommonFuctions.AnalyticsNearValue(target, unit));

    [Theory]
    [InlineData("", false)]
    [InlineData("안녕하세요 좋은 하루", false)]
    [InlineData("오늘 2018년 사진이야", false)]
    [InlineData("야 ㅅㅂ 진짜", true)]
    [InlineData("what the fuck", true)]
    [InlineData("WHAT THE FUCK", false)] // the search is case-sensitive
    public void Offensive_words_are_found_as_substrings(string message, bool found)
        => Assert.Equal(found, CommonFuctions.isContainBadMent(message));

    [Fact]
    public void The_word_list_has_its_composition()
    {
        var list = CommonFuctions.m_BadmentList;
        // Changing the word list means changing these counts: 376 words with Korean letters and
        // one in plain ASCII letters.
        Assert.Equal(377, list.Count);
        Assert.Equal(list.Count, list.Distinct().Count());
        // The two ranges are the single Korean letters and the full syllables, so shorthand such
        // as "ㅅㅂ" counts as Korean too.
        var korean = list.Where(w => w.Any(c => c is >= '\u3131' and <= '\u318E' or >= '\uAC00' and <= '\uD7A3')).ToList();
        Assert.Equal(376, korean.Count);
        Assert.All(korean, w => Assert.InRange(w.Length, 1, 5));
        Assert.Single(list.Except(korean), w => w.All(char.IsAsciiLetter));
    }

    [Fact]
    public void Marked_labels_follow_the_buttons_enabled_state()
    {
        var button = new GameObject("Button");
        var btn = button.AddComponent<UiButton>();
        GameObject Label(string name, bool linked, bool active)
        {
            var o = new GameObject(name);
            o.SetParent(button);
            o.AddComponent<UiLabel>();
            if (linked) o.AddComponent<UI_ButtonDisableLink>();
            o.SetActive(active);
            return o;
        }
        var linked = Label("Linked", true, true);
        // Inactive on purpose: the helper must reach hidden labels as well, or they would appear
        // later in the wrong colour.
        var hidden = Label("Hidden", true, false);
        var free = Label("Free", false, true);

        // The helper reads the button's state when it is called, so the state is set first.
        btn.isEnabled = false;
        CommonFuctions.ActiveSubBtnState(btn);
        Assert.Equal(Color4.Grey, linked.GetComponent<UiLabel>()!.color);
        Assert.Equal(Color4.Grey, hidden.GetComponent<UiLabel>()!.color);
        // Without the UI_ButtonDisableLink component a label under the same button keeps its
        // colour.
        Assert.Equal(Color4.White, free.GetComponent<UiLabel>()!.color);

        btn.isEnabled = true;
        CommonFuctions.ActiveSubBtnState(btn);
        Assert.Equal(Color4.White, linked.GetComponent<UiLabel>()!.color);
    }
}
