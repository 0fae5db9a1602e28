/*
 * Checks that an outfit carried in a PNG's text is put on in the dressing room. The tests write a
 * tiny picture to the test game's files, then either call WearOutfitFromPicture or name the
 * picture in the configuration before the room opens. They compare two things that can differ: the
 * outfit being worn and the one kept in the costume state file. A piece not owned is worn but kept
 * as -1 until it is bought, and a picture that is refused changes neither.
 */
using Torvela.Capture;
using Torvela.Core;
using Torvela.Platform.Io;
using Torvela.Platform.Seams;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Capture;

public class OutfitPictureTests
{
    private const string Picture = "/pictures/friend.png";

    /// <summary>
    /// The image itself doesn't matter here, only the keyword and text pairs; with no pairs the PNG
    /// is valid but carries no outfit.
    /// </summary>
    private static byte[] Png(params (string, string)[] text) => PngCodec.Encode(new Picture(4, 3), text);

    private static string? Message => Main.m_MessageBoxManager.m_YesNoWindows.LastOrDefault()?.exp;

    private static TestGame Open()
    {
        var game = DressingFixture.Open();
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        return game;
    }

    /// <summary>
    /// The line end is trimmed so that the file compares directly with a costume text.
    /// </summary>
    private static string Kept(TestGame game) => game.Files.Text("/data/" + Torvela.Dressing.SelectCharWindow.CurCostumeStateFile)!.TrimEnd('\n');

    [Fact]
    public void A_picture_puts_its_outfit_on_and_pieces_not_owned_are_tried_on_with_their_price_but_not_kept()
    {
        var game = Open();
        // Braids are free; the blouse (slot 2) costs 300 jewels and is not owned.
        var outfit = DressingFixture.Costume((1, 329), (2, 200), (5, -1), (13, 322));
        game.Files.WriteAllBytes(Picture, Png((CaptureWindow.OutfitKeyword, outfit)));

        Main.m_SelectCharWindow.WearOutfitFromPicture(Picture);

        Assert.Equal(outfit, Main.m_SelectCharWindow.GetCurDeckString());
        // Slot 2 is worn as 200 but kept as -1, while the other slots are kept as worn.
        Assert.Equal(DressingFixture.Costume((1, 329), (2, -1), (5, -1), (13, 322)), Kept(game));
        Assert.Equal(2, Main.m_SelectCharWindow.m_pCurCAT!.m_Index); // the list shows the missing blouse
        var blouse = DressingFixture.SlotOf(200);
        Assert.True(blouse.m_PriceRoot!.activeSelf);
        Assert.Equal("300", blouse.m_BuyPriceLabel!.text);
        Assert.Contains(200, DressingFixture.Checked);
        // Only the blouse is counted: the braids are free, and an empty slot is no piece.
        Assert.StartsWith("You're wearing the outfit from the picture. 1 piece(s)", Message);

        // Bought, the blouse is kept too.
        Main.m_SelectCharWindow.RES_buyitem("1", "200`700&");
        // The reply names item 200, which is now owned, so the kept text catches up with the worn
        // one without the picture being read again.
        Assert.Equal(outfit, Kept(game));
    }

    [Theory]
    [InlineData("not a png", "That file isn't a PNG picture")]
    [InlineData("no chunk", "This picture doesn't carry a Torvela outfit.")]
    [InlineData("other keyword", "This picture doesn't carry a Torvela outfit.")]
    [InlineData("short costume", "The outfit in this picture is damaged")]
    [InlineData("not numbers", "The outfit in this picture is damaged")]
    [InlineData("unknown item", "The outfit in this picture is damaged")]
    [InlineData("item out of its slot", "The outfit in this picture is damaged")]
    [InlineData("missing file", "That file isn't a PNG picture")]
    public void A_picture_without_a_good_outfit_says_so_and_changes_nothing(string kind, string message)
    {
        var game = Open();
        // Each kind breaks one step: the file, the keyword, the number of slots, the digits, the
        // item, or its slot. Item 200 belongs in slot 2, so placing it in slot 1 must fail
        // although the item exists. "not numbers" relies on the default costume containing 328.
        // "missing file" falls to the last arm and gives null, so nothing is written.
        var bytes = kind switch
        {
            "not a png" => "hello"u8.ToArray(),
            "no chunk" => Png(),
            "other keyword" => Png(("Comment", DressingFixture.Costume())),
            "short costume" => Png((CaptureWindow.OutfitKeyword, "0,328,151")),
            "not numbers" => Png((CaptureWindow.OutfitKeyword, DressingFixture.Costume().Replace("328", "hair"))),
            "unknown item" => Png((CaptureWindow.OutfitKeyword, DressingFixture.Costume((1, 99999)))),
            "item out of its slot" => Png((CaptureWindow.OutfitKeyword, DressingFixture.Costume((1, 200)))),
            _ => null,
        };
        if (bytes is not null) game.Files.WriteAllBytes(Picture, bytes);
        // Both are read before the attempt, since a refused picture must leave even the part of
        // the outfit that was readable unworn and unkept.
        var worn = Main.m_SelectCharWindow.GetCurDeckString();
        var kept = game.Files.Text("/data/" + Torvela.Dressing.SelectCharWindow.CurCostumeStateFile);

        Main.m_SelectCharWindow.WearOutfitFromPicture(Picture);

        Assert.StartsWith(message, Message);
        Assert.Equal(worn, Main.m_SelectCharWindow.GetCurDeckString());
        Assert.Equal(kept, game.Files.Text("/data/" + Torvela.Dressing.SelectCharWindow.CurCostumeStateFile));
    }

    [Fact]
    public void A_picture_named_at_start_goes_on_when_the_dressing_room_opens()
    {
        var outfit = DressingFixture.Costume((1, 329), (5, -1)); // the dress rule empties slot 5
        // Boot is used instead of Open because the picture has to be written and named before the
        // room opens.
        var game = DressingFixture.Boot(configure: g =>
        {
            g.Files.WriteAllBytes(Picture, Png((CaptureWindow.OutfitKeyword, outfit)));
            g.Config = g.Config with { OutfitFrom = Picture };
        });
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        // Shows that the outfit isn't on yet, so the match below can only come from opening the
        // room.
        Assert.NotEqual(outfit, Main.m_SelectCharWindow.GetCurDeckString());

        Main.m_SelectCharWindow.OpenWindow();

        Assert.Equal(outfit, Main.m_SelectCharWindow.GetCurDeckString());
        Assert.Equal(outfit, Kept(game));
        // Cleared once used, so the picture isn't left waiting for a later opening.
        Assert.Null(Main.m_SelectCharWindow.m_PendingOutfitPicture);
    }
}
