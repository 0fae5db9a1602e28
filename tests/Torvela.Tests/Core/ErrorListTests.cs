/*
 * Checks how the text table is loaded and how its numbers are answered in the player's language,
 * both on request and for numbered labels. Boot swaps in the small table below and leaves sign-in
 * manual, so each test does the loading itself. Load_ErrorListFile has to run before GetErrorText
 * or InitVoidDefaultText can give any text. Entries gather in one static list, which is searched
 * from the front.
 */
using Torvela.Core;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;
using Torvela.Tests.Support;

namespace Torvela.Tests.Core;

public class ErrorListTests
{
    /// <summary>
    /// A header line, then number, Korean and English. Of the seven lines after the header, the two
    /// with an empty field are dropped, which leaves five entries, one of them a second 108.
    /// </summary>
    private const string Table =
        "index|kor|eng\r\n" +
        "108|보석이 부족합니다.|Not enough jewels.\r\n" +
        "109|{0} 보석으로 구입할까요?|Buy for {0} jewels?\r\n" +
        "|빈 번호|no number\r\n" +
        "110||no Korean text\r\n" +
        "108|두 번째|second copy\r\n" +
        "20700|마지막 칸|Last label\r\n" +
        "20701|넘침|Beyond\r\n";

    private static TestGame Boot(SystemLanguage language, string table = Table)
        => TestGame.Boot(g =>
        {
            // The language is set before the game starts, and loading then picks the column by it.
            g.Device.Language = language;
            g.SignIn.Manual = true;
            g.Resources.Texts["GameTable/ErrorList"] = table;
        });

    /// <summary>
    /// Any language but Korean gets the English column, as the row for Other shows. A missing
    /// number answers with an empty text, not an error.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, 108, "보석이 부족합니다.")]
    [InlineData(SystemLanguage.English, 108, "Not enough jewels.")]
    [InlineData(SystemLanguage.Other, 109, "Buy for {0} jewels?")]
    [InlineData(SystemLanguage.Korean, 110, "")]     // a line with an empty field is skipped
    [InlineData(SystemLanguage.Korean, 111, "")]     // a number the table lacks
    public void Texts_come_in_the_players_language(SystemLanguage language, int number, string text)
    {
        Boot(language);
        Assert.Equal("", ErrorList.GetErrorText(108)); // nothing before loading
        ErrorList.Load_ErrorListFile("GameTable/ErrorList");
        Assert.Equal(text, ErrorList.GetErrorText(number));
    }

    [Fact]
    public void Loading_twice_appends_and_the_first_entry_keeps_answering()
    {
        Boot(SystemLanguage.Korean);
        ErrorList.Load_ErrorListFile("GameTable/ErrorList");
        ErrorList.Load_ErrorListFile("GameTable/ErrorList");
        // Five entries from each load: nothing is cleared or merged, and the earlier 108 still
        // wins.
        Assert.Equal(10, ErrorList.m_ErrorList.Count);
        Assert.Equal("보석이 부족합니다.", ErrorList.GetErrorText(108));
    }

    /// <summary>
    /// Both tables break on the second entry, so the first is kept and the third is not reached.
    /// The second table fails only because English needs the column it lacks.
    /// </summary>
    [Theory]
    [InlineData("h\r\n1|가|a\r\nx|나|b\r\n3|다|c\r\n", SystemLanguage.Korean)]     // not a number
    [InlineData("h\r\n1|가|a\r\n2|나\r\n3|다|c\r\n", SystemLanguage.English)]     // no English column
    public void A_bad_line_raises_and_keeps_the_entries_before_it(string table, SystemLanguage language)
    {
        Boot(language, table);
        Assert.ThrowsAny<FormatException>(() => ErrorList.Load_ErrorListFile("GameTable/ErrorList"));
        Assert.Single(ErrorList.m_ErrorList);
        Assert.NotEqual("", ErrorList.GetErrorText(1));
    }

    [Fact]
    public void Numbered_labels_up_to_20700_take_their_text_and_those_without_one_go_empty()
    {
        var game = Boot(SystemLanguage.English);
        ErrorList.Load_ErrorListFile("GameTable/ErrorList");
        ErrorList.InitVoidDefaultText();

        // A label inside the range loses its layout text when the table has no entry for its
        // number.
        Assert.Equal("", game.Text(20401)); // the layout's "Yes": no entry in this table
        Assert.Equal("", game.Text(20101));
    }

    [Fact]
    public void The_label_range_ends_at_20700()
    {
        var game = Boot(SystemLanguage.English);
        // Labels numbered at the edge of the range, registered like any layout label.
        var root = game.App.Root;
        Torvela.Platform.Scene.GameObject Label(int id)
        {
            var o = new Torvela.Platform.Scene.GameObject("L" + id);
            o.AddComponent<UI_ID>().m_ID = id;
            o.AddComponent<UiLabel>().text = "layout text";
            game.App.Scene.Add(o, root);
            return o;
        }
        var last = Label(20700);
        var beyond = Label(20701);
        // Objects made by hand are not in the ID list yet; the labels are added so that the pass
        // over numbered labels can find them.
        UI_IDManager.m_IDList.Add(last.GetComponent<UI_ID>()!);
        UI_IDManager.m_IDList.Add(beyond.GetComponent<UI_ID>()!);

        ErrorList.Load_ErrorListFile("GameTable/ErrorList");
        ErrorList.InitVoidDefaultText();

        Assert.Equal("Last label", last.GetComponent<UiLabel>()!.text);
        // The table does have a text for 20701, so the unchanged label shows the end of the range
        // and not a missing entry.
        Assert.Equal("layout text", beyond.GetComponent<UiLabel>()!.text);
    }
}
