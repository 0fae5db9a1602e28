/*
 * Runs one purchase through the game and a loopback server, from dressing room to town store and
 * back. The constructor writes the server's tables to a temporary folder, while UseTables puts the
 * matching item and store texts into the game's resources. The test then taps through the screens
 * in order and checks the preview, the jewels and finally the server's own record.
 */
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Io;
using Torvela.Platform.Ui;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.TownFixture;

namespace Torvela.Tests.Economy;

/// <summary>The town and a store against the real server on loopback, both reading the same small tables.</summary>
public sealed class TownEndToEndTests : IDisposable
{
    private readonly string _tables = Directory.CreateTempSubdirectory("torvela-e2e-town-").FullName;

    public TownEndToEndTests()
    {
        // Both sides must list the same items and prices, so ITM3 comes from the same Items string
        // that UseTables gives the game.
        File.WriteAllText(Path.Combine(_tables, "CAT.txt"), DressingFixture.Categories);
        File.WriteAllText(Path.Combine(_tables, "ITM3.txt"), Items);
        File.WriteAllText(Path.Combine(_tables, "ALB.txt"), FolderResources.BesideProgram().LoadText("GameTable/ALB")!);
    }

    public void Dispose() => Directory.Delete(_tables, recursive: true);

    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    [Fact]
    public void Into_the_town_and_a_store_try_on_and_buy_then_back_to_the_dressing_room_wearing_and_owning_it()
    {
        // Disposed when the test method ends, so the server is gone before Dispose deletes the
        // folder it reads.
        using var loopback = new LoopbackServer(_tables);
        var game = loopback.EnterDressingRoom("player-12", "Mina", UseTables);
        Assert.True(Room.m_isVisible);

        EnterStore(game, 1);
        Assert.True(Store.m_isVisible);
        Assert.True(game.Shown(GoldPanel.MainPanelID)); // the currency strip stays up in the town and its stores
        Assert.Equal("1,000", game.Text(TownStoreWindow.RubyLabelID));

        // An item owned from the start goes on at once.
        game.Host.Tap(SlotOf(302).GetComponent<UiSprite>()!);
        Assert.Equal(302, Preview[4]);

        // A jewel item: tried on while asked, bought on the server, and kept on.
        game.Host.Tap(SlotOf(300).GetComponent<UiSprite>()!);
        game.Host.Frame();
        Assert.Equal(300, Preview[4]);
        // 401 is the yes button of the purchase question; answering no would put the previous
        // dress back.
        game.Click(401);
        // Waits for the owned mark and for the request to finish, so the checks below see the
        // settled state: 1000 - 300 = 700 jewels.
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_GameTableManager.Find_ITM_Table(300)!.m_isBuy == 1 && !Main.m_PHPServerLayer.isSending()));
        Assert.Equal(700, Main.m_UserData.m_HaveJewel);
        Assert.Equal("700", game.Text(TownStoreWindow.RubyLabelID));
        Assert.False(SlotOf(300).m_PriceRoot!.activeSelf);
        Assert.Equal(300, Preview[4]);

        game.Click(TownStoreWindow.BackBtnID);
        game.Host.Frame();
        game.Click(TownWindow.BackBtnID);
        game.Host.Frame();
        Assert.True(Room.m_isVisible);
        Assert.Equal(300, DressingFixture.Worn[4]);
        Assert.Equal("part_dress2", Room.m_CharSlot!.m_CurSetCostumObj[4]!.Name);
        DressingFixture.SelectCategory(4);
        // Item 300 replaced 302 in slot 4, so it alone is checked.
        Assert.Equal([300], DressingFixture.Checked);
        Assert.False(DressingFixture.SlotOf(300).m_PriceRoot!.activeSelf);
        var account = long.Parse(Main.m_UserData.m_ID!);
        // Asks the server's store directly, since the checks above read only the game's side.
        Assert.Equal(1, loopback.Server.Service.Store.ItemStates(account)[300]);
    }
}
