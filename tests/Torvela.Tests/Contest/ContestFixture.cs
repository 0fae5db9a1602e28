using Torvela.Contest;
using Torvela.Core;
using Torvela.Platform.Seams;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Contest;

/// <summary>
/// An open dressing room on the small tables, and a scripted server that answers each contest
/// request with the reply a test gives it (and anything else with result "2").
/// </summary>
public sealed class ContestFixture
{
    public Dictionary<string, string> Replies { get; } = new(StringComparer.Ordinal);
    public TestGame Game { get; }

    public ContestFixture()
    {
        Game = DressingFixture.Open(post =>
        {
            var select = Wire.Select(post);
            return Wire.Seal(Replies.TryGetValue(select, out var reply) ? reply : select + "?2&");
        });
        // The sign-in copies its name over the nickname while the game starts.
        Main.m_UserData.m_GoogleUserNickName = Main.m_UserData.m_NickName = "Mina";
    }

    /// <summary>A getcontestcostume record: entry id, nickname, costume (hair 329 on the default outfit) and entrant.</summary>
    public static string Entry(int id, string name) => $"{id}`{name}`{DressingFixture.Costume((1, 329))}`u{id}&";

    public static string Entries(int n) => "getcontestcostume?1&" + string.Concat(Enumerable.Range(1, n).Select(i => Entry(i, "P" + i)));

    public static ContestWindow Window => Main.m_ContestWindow;

    public static ContestRankingWindow Ranking => Main.m_ContestRankingWindow;

    /// <summary>Names shown by the voting window's slots, in slot order; hidden slots left out.</summary>
    public List<string> ShownNames()
        => Window.m_ContestSlotList.Where(s => s!.gameObject.activeInHierarchy).Select(s => s!.m_UserNameLabel!.text).ToList();

    public List<string> Posted() => Game.Http.Posts.Select(Wire.Select).ToList();

    public Dictionary<string, string?> LastPost(string select) => Wire.Open(Game.Http.Posts.Last(p => Wire.Select(p) == select));

    /// <summary>Runs until no request is out.</summary>
    public void Settle()
    {
        Game.Host.Frame();
        Assert.True(Game.Host.RunUntil(() => !Main.m_PHPServerLayer.isSending(), 2));
        Game.Host.Frames(2);
    }

    /// <summary>Every message shown or waiting, in order.</summary>
    public static List<string> Messages()
    {
        var box = Main.m_MessageBoxManager;
        var all = new List<string>();
        if (box.isShow && box.m_CurWindowInfo is { } current) all.Add(current.exp);
        all.AddRange(box.m_YesNoWindows.Select(m => m.exp));
        return all;
    }

    /// <summary>Taps the heart of voting slot <paramref name="k"/> as a player does.</summary>
    public void Vote(int k)
    {
        var heart = Window.m_ContestSlotList[k]!.gameObject.FindChild("Vote")!.GetComponent<Torvela.Platform.Ui.UiSprite>()!;
        Game.Host.Tap(heart);
    }
}
