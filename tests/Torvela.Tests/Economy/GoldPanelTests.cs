/*
 * Checks how the gold panel turns the server's list of owned marks into final marks and a point
 * total. The marks are loaded into the item table first, then UpdateBuyState corrects them, adds
 * up the worths and writes the label.
 */
using Torvela.Core;
using Torvela.Tests.Support;

namespace Torvela.Tests.Economy;

public class GoldPanelTests
{
    // buy types 0, 1, 2, 100 with worths 1, 10, 100, 1000; marks as the server left them
    private const string Items =
        "h\r\n" +
        "1|1|free|i|r|0|1|0|1|1|0\r\n" +
        "2|1|bought|i|r|1|1|50|10|1|0\r\n" +
        "3|1|job|i|r|2|1|0|100|1|0\r\n" +
        "4|1|premium|i|r|100|1|0|1000|1|0\r\n";

    /// <summary>
    /// Types 0 and 100 always count, giving 1 + 1000 = 1001; types 1 and 2 add 10 and 100 when
    /// their mark is exactly 1.
    /// </summary>
    [Theory]
    [InlineData("0,0,0,0", 1001, new[] { 1, 0, 0, 1 })]   // always-owned items whatever the list says
    [InlineData("0,1,1,0", 1111, new[] { 1, 1, 1, 1 })]
    [InlineData("0,2,3,0", 1001, new[] { 1, 2, 3, 1 })]   // a mark of 2 or more adds nothing
    public void Update_buy_state_marks_always_owned_items_and_sums_the_points(string marks, int points, int[] after)
    {
        var game = TestGame.Boot(g => { g.SignIn.Manual = true; g.Resources.Texts["GameTable/ITM3"] = Items; });
        Main.m_UserData.LoadBuyItemStateString(marks);
        Main.m_GoldPanel.UpdateBuyState();

        Assert.Equal(after, Main.m_GameTableManager.m_ITM.Select(i => i!.m_isBuy));
        Assert.Equal(points, Main.m_UserData.m_Point);
        Assert.Equal(points.ToString(), game.Text(Torvela.Economy.GoldPanel.PointLabelID));
    }

    [Fact]
    public void With_nothing_of_worth_owned_the_points_show_zero()
    {
        var game = TestGame.Boot(g => { g.SignIn.Manual = true; g.Resources.Texts["GameTable/ITM3"] = "h\r\n1|1|x|i|r|1|1|5|9|1|0\r\n"; });
        // Puts another number on the label first, so the zero must come from UpdatePoint.
        Main.m_GoldPanel.SetPoint(55);
        Main.m_GoldPanel.UpdatePoint();
        Assert.Equal("0", game.Text(Torvela.Economy.GoldPanel.PointLabelID));
    }
}
