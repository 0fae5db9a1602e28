using System.Numerics;
using Torvela.Capture;
using Torvela.Core;
using Torvela.Platform.Headless;
using Torvela.Platform.Io;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;
using Torvela.Tests.Dressing;
using Torvela.Tests.Support;

namespace Torvela.Tests.Capture;

/// <summary>
/// Controls are clicked by number: 725 takes the picture, 1703 saves it and 1704 shares it. In the
/// share window 1713 opens the picture, 1714 its folder, 1715 copies the path, and 1717 shows the
/// outcome.
/// </summary>
public class CaptureTests
{
    /// <summary>
    /// Language index 1 makes the game answer in English, which the literal messages below are
    /// compared with.
    /// </summary>
    private static TestGame OpenRoom()
    {
        var game = DressingFixture.Open();
        Main.m_UserData.m_SelectedLanguageIndex = 1;
        return game;
    }

    private static CaptureWindow Window => Main.m_CaptureWindow;

    // The latest message, queued or on screen.
    private static string? Message => Main.m_MessageBoxManager.m_YesNoWindows.LastOrDefault()?.exp ?? Main.m_MessageBoxManager.m_CurWindowInfo?.exp;

    /// <summary>Presses the photo button and runs until the capture window shows its picture.</summary>
    private static void TakePicture(TestGame game)
    {
        game.Click(725);
        // The window opens some frames after the click, so frames are run until its panel shows; a
        // button clicked earlier would have no picture to work on.
        Assert.True(game.Host.RunUntil(() => game.Shown(CaptureWindow.MainPanelID), 2), "the capture window did not open");
    }

    [Fact]
    public void The_picture_is_taken_with_the_controls_hidden_and_the_character_standing_on_her_rug_and_everything_comes_back()
    {
        var game = OpenRoom();
        var room = Main.m_SelectCharWindow;
        var character = room.m_CharSlot!.transform;
        var rest = character.localPosition;
        // Were she resting at the origin, a character wrongly moved to the middle would look the
        // same as one left alone.
        Assert.NotEqual(Vector3.Zero, rest);
        // Filled from inside the render call, because the controls are hidden only while the
        // picture is taken; afterwards the state has already been put back.
        var seen = new List<(string root, bool controls, Vector3 at, int w, int h)>();
        ((BlankOffscreenRenderer)game.Offscreen).OnRender = (root, w, h) => seen.Add((root.Name, room.m_UIRoot!.activeSelf, character.localPosition, w, h));

        TakePicture(game);

        // The picture is of the room as it stands: the character where the room's rug lies, not
        // moved to the middle, where she would stand in front of the plant with the rug empty.
        Assert.Equal([(room.m_MainPanel!.Name, false, rest, 1280, 720)], seen);
        Assert.True(room.m_UIRoot!.activeSelf);
        Assert.Equal(rest, character.localPosition);
        Assert.False(Window.nowCapturing);
        var preview = UI_IDManager.FindInID<UiTexture>(1702)!;
        var picture = Window.m_screenShot!;
        Assert.Same(picture, preview.mainTexture);
        Assert.Equal(((int)preview.width, (int)preview.height), (picture.Width, picture.Height));
        // The outfit is noted together with the picture, so that the file can later carry what she
        // wore in it.
        Assert.Equal(room.GetCurDeckString(), Window.m_screenShotOutfit);

        // A second picture starts from the same resting place.
        game.Click(1701);
        TakePicture(game);
        Assert.Equal(rest, character.localPosition);
        // One render for each picture: an extra one would show up here as a third entry.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Saving_writes_a_dated_png_with_the_outfit_and_says_where_and_a_save_in_the_same_second_replaces_it()
    {
        var game = OpenRoom();
        // Pairs are slot and item, with -1 for an empty slot. She is dressed before the picture is
        // taken, since that is when the outfit is noted.
        var worn = DressingFixture.Costume((1, 329), (5, -1), (13, 322));
        Main.m_SelectCharWindow.SetChar(new Torvela.Dressing.DeckInfo { m_CostumeIndex = Protocol.CostumeText.TryRead(worn, out var c) ? c : [] });
        TakePicture(game);

        var name = CaptureWindow.SavedFileName(Main.m_Stage.Scene.Clock.Now);
        // No frame is run between the two clicks, so both saves should arrive at the same name,
        // and the list below must hold one file, not two.
        game.Click(1703);
        game.Click(1703);
        var pictures = game.Files.Files.Keys.Where(k => k.EndsWith(".png", StringComparison.Ordinal)).ToList();
        Assert.Equal(["/pictures/" + name], pictures);
        Assert.Equal(worn, PngCodec.ReadText(game.Files.Files["/pictures/" + name], CaptureWindow.OutfitKeyword));
        Assert.Equal(string.Format(ErrorList.GetErrorText(107), name) + "\nFolder: /pictures", Message);
    }

    /// <summary>
    /// Single digits are padded to two: 5 March, 7:08:09 becomes 03-05-07-08-09.
    /// </summary>
    [Fact]
    public void The_saved_name_is_the_local_date_and_time()
        => Assert.Equal("Torvela 2024-03-05-07-08-09.png", CaptureWindow.SavedFileName(new DateTime(2024, 3, 5, 7, 8, 9)));

    [Fact]
    public void A_save_that_cannot_be_written_says_so_and_names_the_folder()
    {
        var game = OpenRoom();
        TakePicture(game);
        // Marked only after the picture is taken, because taking it runs frames and the name
        // follows the scene's clock; a name worked out earlier might not be the one the save uses.
        game.Files.Broken.Add("/pictures/" + CaptureWindow.SavedFileName(Main.m_Stage.Scene.Clock.Now));
        game.Click(1703);
        game.Host.Frame();
        Assert.Equal(string.Format(TwoLanguages.Pick(CaptureTexts.NotWritten), "/pictures"), Message);
    }

    [Fact]
    public void Sharing_overwrites_the_shared_file_and_hands_it_on_with_text_20000()
    {
        var game = OpenRoom();
        TakePicture(game);
        // An older file is put in place first, so reading the outfit back proves that it was
        // replaced.
        game.Files.WriteAllText("/cache/shared img.png", "an older share");
        game.Share.HasSheet = true;

        game.Click(1704);

        const string path = "/cache/shared img.png";
        Assert.Equal(Window.m_screenShotOutfit, PngCodec.ReadText(game.Files.Files[path], CaptureWindow.OutfitKeyword));
        var text = ErrorList.GetErrorText(20000);
        Assert.NotEmpty(text);
        Assert.Equal([(path, text, text)], game.Share.Shared);
        Assert.Equal(path, Window.m_filePath);
        // The share window needs a frame to appear, so without this one the check below would pass
        // even if it were on its way.
        game.Host.Frame();
        Assert.False(game.Shown(ShareWindow.MainPanelID)); // the platform's sheet did it
    }

    [Theory]
    [InlineData(true, true, "Opening the picture.", "Opening the folder.", "The path is on the clipboard.")]
    [InlineData(false, false, "This desktop has no program that opens files", "This desktop has no program that opens files", "There is no clipboard here")]
    public void Without_a_share_sheet_the_share_window_opens_the_picture_its_folder_and_copies_its_path(bool opener, bool clipboard, string opened, string folder, string copied)
    {
        var game = OpenRoom();
        game.Share.HasOpener = opener;
        game.Share.HasClipboard = clipboard;
        TakePicture(game);
        game.Click(1704);
        game.Host.Frame();
        Assert.True(game.Shown(ShareWindow.MainPanelID));
        Assert.Equal("/cache/shared img.png", game.Text(1716));
        Assert.Equal(ErrorList.GetErrorText(20000), game.Text(1718));

        game.Click(1713);
        // The three buttons report in the same label, so it is read after each click, before the
        // next one overwrites it.
        Assert.StartsWith(opened, game.Text(1717));
        game.Click(1714);
        Assert.StartsWith(folder, game.Text(1717));
        game.Click(1715);
        Assert.StartsWith(copied, game.Text(1717));
        // With an opener the picture is opened first and then its folder; without one nothing may
        // be handed over, only the message changes.
        Assert.Equal(opener ? ["/cache/shared img.png", "/cache"] : [], game.Share.Opened);
        Assert.Equal(clipboard ? ["/cache/shared img.png"] : [], game.Share.Copied);
    }
}
