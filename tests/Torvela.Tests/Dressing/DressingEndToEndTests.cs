/*
 * Plays whole dressing-room sessions against a LoopbackServer and checks the client and the
 * server's store together. The constructor writes the tables the server reads, and Enter gives the
 * client the same categories and items, so prices and item numbers agree on both sides. A touch
 * queues a message box, Answer runs the frame that shows it and presses a button, and RunUntil
 * then waits for the server's reply before anything is read. Dispose deletes the tables after the
 * test has shut its server down.
 */
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Io;
using Torvela.Server.Tests;
using Torvela.Tests.Support;

namespace Torvela.Tests.Dressing;

/// <summary>The dressing room against the real server on loopback, both reading the same small tables.</summary>
public sealed class DressingEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has a folder of its own.
    /// </summary>
    private readonly string _tables = Directory.CreateTempSubdirectory("torvela-e2e-tables-").FullName;

    public DressingEndToEndTests()
    {
        File.WriteAllText(Path.Combine(_tables, "CAT.txt"), DressingFixture.Categories);
        File.WriteAllText(Path.Combine(_tables, "ITM3.txt"), DressingFixture.Items);
        // The fixture has no job table, so the packaged one is used.
        File.WriteAllText(Path.Combine(_tables, "ALB.txt"), FolderResources.BesideProgram().LoadText("GameTable/ALB")!);
    }

    public void Dispose() => Directory.Delete(_tables, recursive: true);

    private static SelectCharWindow Room => Main.m_SelectCharWindow;

    /// <summary>
    /// The account is the same on each call, so a second Enter against one server comes back to the
    /// same player. Kept files are copied in before the client starts, in time to be read.
    /// </summary>
    private static TestGame Enter(LoopbackServer loopback, Torvela.Platform.Headless.MemoryFileStore? files = null)
    {
        return loopback.EnterDressingRoom("player-9", "Mina", g =>
        {
            DressingFixture.UseTables(g);
            if (files is not null) foreach (var (path, bytes) in files.Files) g.Files.WriteAllBytes(path, bytes);
        });
    }

    /// <summary>
    /// The box comes up on the next frame, so a click without the frame would find no question to
    /// answer.
    /// </summary>
    private static void Answer(TestGame game, int button)
    {
        game.Host.Frame();
        game.Click(button);
    }

    [Fact]
    public void Try_on_buy_save_load_delete_and_come_back_to_the_last_outfit()
    {
        using var loopback = new LoopbackServer(_tables);
        var game = Enter(loopback);

        // opens on category 2 in the default costume, slot 5 emptied by the dress rule
        Assert.Equal(2, Room.m_pCurCAT!.m_Index);
        Assert.Equal(-1, DressingFixture.Worn[5]);
        // The label groups thousands, while the balance itself is a plain number.
        Assert.Equal("1,000", game.Text(GoldPanel.JewelLabelID));

        // an owned item on and off
        DressingFixture.SelectCategory(1);
        DressingFixture.SlotOf(329).ClickBtn();
        Assert.Equal(329, DressingFixture.Worn[1]);
        DressingFixture.SlotOf(329).ClickBtn();
        Assert.Equal(328, DressingFixture.Worn[1]);

        // a jewel item bought after the prompt; a dearer one refused with text 108
        DressingFixture.SelectCategory(2);
        var points = Main.m_UserData.m_Point;
        // Item 200 costs 300 jewels and gives 40 points, so 1000 becomes 700 and the points rise
        // by 40.
        DressingFixture.SlotOf(200).ClickBtn();
        Answer(game, 401);
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy == 1));
        Assert.Equal(700, Main.m_UserData.m_HaveJewel);
        Assert.Equal("700", game.Text(GoldPanel.JewelLabelID));
        Assert.Equal(points + 40, Main.m_UserData.m_Point);
        Assert.False(DressingFixture.SlotOf(200).m_PriceRoot!.activeSelf);
        // 201 costs 5000 against the 700 left.
        DressingFixture.SlotOf(201).ClickBtn();
        game.Host.Frame();
        Assert.Equal(ErrorList.GetErrorText(108), Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
        game.Click(403);

        // the new blouse is worn from the purchase on; save the outfit
        Assert.Equal(200, DressingFixture.Worn[2]);
        game.Click(721);
        Answer(game, 401);
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_DeckList.Count == 1));
        Answer(game, 403); // "saved"
        var saved = Main.m_UserData.m_DeckList[0];
        Assert.Equal(200, saved.m_CostumeIndex[2]);

        // listed, loaded over a reset, deleted
        game.Click(760);
        // The reset brings back 151, so the 200 seen after loading can come only from the saved
        // outfit.
        Answer(game, 401);
        Assert.Equal(151, DressingFixture.Worn[2]);
        game.Click(720);
        // The list keeps unused slots too, so only those in use are counted.
        var slot = Assert.Single(Main.m_DeckListWindow.m_List.m_SlotList, s => s.m_isUse);
        slot.ClickLoadBtn();
        Answer(game, 401);
        Assert.Equal(200, DressingFixture.Worn[2]);
        game.Click(720);
        Main.m_DeckListWindow.m_List.m_SlotList[0].ClickDeleteBtn();
        Answer(game, 401);
        // Waiting for the sending to end as well makes sure the server has dealt with the delete
        // before its store is read.
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_UserData.m_DeckList.Count == 0 && !Main.m_PHPServerLayer.isSending()));
        Assert.Empty(loopback.Server.Service.Store.Outfits(long.Parse(Main.m_UserData.m_ID!)));

        // a restart wears the outfit last put on: the loaded one with the blouse
        var files = game.Files;
        // The same server is still running: the outfit comes from the client's copied files,
        // ownership and balance from the server.
        var again = Enter(loopback, files);
        Assert.Equal(200, DressingFixture.Worn[2]);
        Assert.Equal(1, Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy); // the server remembers the purchase
        Assert.Equal(700, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public async Task The_server_turning_down_a_save_and_a_purchase_says_why()
    {
        using var loopback = new LoopbackServer(_tables);
        var game = Enter(loopback);
        // The server holds 60 outfits and a smaller balance than this client last heard of.
        var account = long.Parse(Main.m_UserData.m_ID!);
        var store = loopback.Server.Service.Store;
        // Added straight to the store, so the client still counts none. Its own limit of 60 lets
        // the save through, and the server has to refuse it.
        for (var i = 0; i < 60; i++) await store.AddOutfitAsync(account, DressingFixture.Costume(), 0);
        // 1000 - 800 leaves 200, below the price of 300, while the client still believes in 1000
        // and so offers the purchase.
        Assert.True(await store.AdjustJewelsAsync(account, -800, "spent elsewhere", 0));

        game.Click(721);
        Answer(game, 401);
        // Waits for the plain message type, so that the save question is not taken for the
        // refusal.
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_MessageBoxManager.isShow && Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType == GameMessageType.NorMessage));
        Assert.Equal(TwoLanguages.Pick(RefusalText.Save), Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
        game.Click(403);
        // A refused save must leave no outfit in the client's list.
        Assert.Empty(Main.m_UserData.m_DeckList);

        DressingFixture.SlotOf(200).ClickBtn();
        Answer(game, 401);
        Assert.True(LoopbackServer.RunUntil(game, () => Main.m_MessageBoxManager.isShow && Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType == GameMessageType.NorMessage));
        Assert.Equal(TwoLanguages.Pick(RefusalText.Purchase), Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
        Assert.Equal(0, Main.m_GameTableManager.Find_ITM_Table(200)!.m_isBuy);
    }
}
