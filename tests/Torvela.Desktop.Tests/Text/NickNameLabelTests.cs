/*
 * Sets nicknames on a booted game's user data and lays out the label that shows them, comparing
 * the glyphs to be drawn with the name as typed. It needs the Korean font but no window, since
 * layout only measures.
 */
using Torvela.Core;
using Torvela.Desktop.Text;
using Torvela.Economy;
using Torvela.Platform.Ui;
using Torvela.Platform.Ui.Text;
using Torvela.Tests.Support;
using Torvela.Desktop.Tests.Text;

namespace Torvela.Desktop.Tests.Text;

public class NickNameLabelTests
{
    [Fact]
    public void The_nickname_is_drawn_as_typed_on_one_line_and_cut_to_the_label()
    {
        var fonts = Display.Fonts;
        if (fonts is null) return; // fonts-nanum is not installed
        using var atlas = new GlyphAtlas(fonts.Regular, fonts.Bold);
        var game = TestGame.Boot(g => g.SignIn.Manual = true);
        var label = UI_IDManager.FindInID<UiLabel>(GoldPanel.NickNameLabelID)!;
        var layout = new TextLayout();
        // The layout is redone on every call, so Drawn reflects the name set just before it.
        string Drawn()
        {
            layout.Update(label, 1, atlas);
            return string.Concat(layout.Glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.Codepoint)));
        }

        Main.m_UserData.SetNickName("[FF0000]R\ted[-]\n\u001b");
        // The tab, newline and escape character vanish, while the colour markup stays as plain
        // characters and colours nothing.
        Assert.Equal("[FF0000]Red[-]", Drawn());
        Assert.Equal(1, layout.LineCount);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Null(g.Color));

        Main.m_UserData.SetNickName("가나다라마바사아자차카타파하");
        var shown = Drawn();
        Assert.EndsWith("…", shown);
        // Without its ellipsis, the drawn text must be an unbroken beginning of the name.
        Assert.StartsWith(shown[..^1], "가나다라마바사아자차카타파하");
        Assert.True(atlas.Covers(TextLayout.Ellipsis));
        Assert.InRange(layout.Width, 0, label.width);
        Assert.Equal(TextLayout.AskedPixelSize(label, 1), layout.PixelSize);
        Assert.Equal("가나다라마바사아자차카타파하", game.Text(GoldPanel.NickNameLabelID)); // the label keeps the name itself
    }
}
