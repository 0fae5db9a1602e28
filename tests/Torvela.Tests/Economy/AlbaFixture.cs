using Torvela.Core;
using Torvela.Economy;
using Torvela.Platform.Seams;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Economy;

/// <summary>
/// The dressing room's small tables with three jobs: a one-minute job that hands out the job
/// shirt (202), a five-minute job that hands out a free tee the player always owns (205), and a
/// job locked behind 5,000 points. The player has done them 2, 0 and 5 times, 3 jobs today, and
/// the server's clock stands half a second past a whole second.
/// </summary>
public static class AlbaFixture
{
    public const string Jobs =
        "index|NameKor|NameEng|Image|Animation|NeedMin|RewardJewels|OpenPoint|BoyKor|BoyEng|BoyFace|BoyMaxLove|TalkKor|TalkEng|RewardItem\r\n" +
        "1|전단지 돌리기|Flyer Handout|job_flyer|ani_flyer|1|10|0|하준|Hajun|boy_flyer|50|힘내자!|Let's go!|202\r\n" +
        "2|카페 바리스타|Café Barista|job_cafe|ani_cafe|5|40|0|준호|Junho|boy_cafe|100|어서 오세요!|Welcome in!|205\r\n" +
        "3|빵집 아르바이트|Bakery Assistant|job_bakery|ani_bakery|30|180|5000|도윤|Doyun|boy_bakery|200|빵 먹을래?|Bread?|202\r\n";

    public const double Now = 1_800_000_000.5;

    public static TestGame Open(Func<HttpRequest, string?>? answer = null)
    {
        var game = DressingFixture.Open(answer, g => g.Resources.Texts["GameTable/ALB"] = Jobs);
        var profile = Main.m_UserData;
        profile.m_AlbaIndex = -1;
        profile.m_AlbaEndTime = 0;
        profile.m_TodayAlbaCnt = 3;
        profile.ApplyAlbaCounts([2, 0, 5]);
        Main.m_ServerTime = Now;
        return game;
    }

    /// <summary>Opens the job list as the dressing room's job button does.</summary>
    public static TestGame OpenList(Func<HttpRequest, string?>? answer = null)
    {
        var game = Open(answer);
        game.Click(729);
        game.Host.Frame();
        return game;
    }

    /// <summary>Makes <paramref name="job"/> the running job, ending <paramref name="secondsLeft"/> after the server's clock.</summary>
    public static void Running(int job, double secondsLeft)
    {
        Main.m_UserData.m_AlbaIndex = job;
        Main.m_UserData.m_AlbaEndTime = (long)Math.Floor(Main.m_ServerTime + secondsLeft);
        Main.m_ServerTime = Main.m_UserData.m_AlbaEndTime - secondsLeft;
    }

    public static AlbaWindow Window => Main.m_AlbaWindow;

    /// <summary>The shown row of the job with this index.</summary>
    public static AlbaSlot Row(int job) => Window.m_SlotList.Single(s => s.m_isUse && s.m_pALB!.m_Index == job);

    public static string State(int job) => Row(job).m_StateLabel!.text;

    public static bool ButtonShown(int job) => Row(job).m_btn!.gameObject.activeSelf;

    /// <summary>The selects the game posted, in order.</summary>
    public static List<string> Posted(TestGame game) => game.Http.Posts.Select(Wire.Select).ToList();

    /// <summary>
    /// Every message shown or waiting, in order: its text and the item it shows. The advert
    /// networks of these tests hold no advert; a claim's interstitial goes without one and
    /// without a word, as the player did not ask for it (see <see cref="AdvertAsked"/>).
    /// </summary>
    public static List<(string text, int item)> Messages()
    {
        var box = Main.m_MessageBoxManager;
        var all = new List<(string, int)>();
        if (box.isShow && box.m_CurWindowInfo is { } current) all.Add((current.exp, current.m_ShowItemIndex));
        all.AddRange(box.m_YesNoWindows.Select(m => (m.exp, m.m_ShowItemIndex)));
        return all;
    }

    /// <summary>Whether an advert was wanted and neither network had one.</summary>
    public static bool AdvertAsked(TestGame game) => game.Log.Recent.Any(l => l.Contains(FallbackRewardAds.NoInterstitialLog, StringComparison.Ordinal));
}
