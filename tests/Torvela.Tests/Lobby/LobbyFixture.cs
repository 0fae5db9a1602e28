using System.Globalization;
using System.Numerics;
using Torvela.Core;
using Torvela.Lobby;
using Torvela.Platform.Seams;
using Torvela.Tests.Dressing;
using Torvela.Tests.Economy;
using Torvela.Tests.Support;

namespace Torvela.Tests.Lobby;

/// <summary>
/// The town on the dressing room's small tables, the player's code 42. The scripted server
/// answers the position reports with <see cref="Answer"/> (nothing: no connection) and counts them.
/// </summary>
public sealed class LobbyFixture
{
    public const int Me = 42;

    public TestGame Game { get; }
    public string? Answer { get; set; }
    public List<Dictionary<string, string?>> Reports { get; } = new();

    public static LobbyCharManager Presence => Main.m_LobbyCharManager;

    public static LobbyCharSlot2 MyChar => Presence.m_MyLobbyChar!;

    public LobbyFixture(bool openTown = true)
    {
        Game = TownFixture.Open(post =>
        {
            if (Wire.Select(post) != "reportmypos") return null;
            Reports.Add(Wire.Open(post));
            return Answer is null ? null : Wire.Seal(Answer);
        });
        Main.m_UserData.m_RecomCode = Me;
        Main.m_UserData.m_NickName = Main.m_UserData.m_GoogleUserNickName = "Mina";
        if (!openTown) return;
        Game.Click(735);
        Game.Host.Frame();
    }

    /// <summary>A reply record: id, nickname, x, y, costume, chat, stage, server clock; with a chat line, its number and no verdict after the clock.</summary>
    public static string Record(int id, float x, float y = 0, string? costume = null, string? name = null, double clock = 1_800_000_000,
        string chat = "", long chatLine = 0)
        => string.Join('`', id.ToString(CultureInfo.InvariantCulture), name ?? $"p{id}", x.ToString(CultureInfo.InvariantCulture),
               y.ToString(CultureInfo.InvariantCulture), costume ?? DressingFixture.Costume(), chat, "0",
               clock.ToString(CultureInfo.InvariantCulture))
           + (chatLine == 0 ? "" : "`" + chatLine.ToString(CultureInfo.InvariantCulture) + "`0") + "&";

    /// <summary>Hands a reply straight to the handler, as the transport does.</summary>
    public static void Reply(params string[] records) => Presence.RES_reportmypos("1", string.Concat(records));

    public static List<LobbyCharSlot2> Shown => Presence.m_OtherCharList.Where(s => s.m_isUse).ToList();

    public static LobbyCharSlot2 CharOf(int id) => Shown.Single(s => s.m_LobbyCharData.m_ID == id);

    public static Vector3 PosOf(int id) => CharOf(id).transform.localPosition;
}
