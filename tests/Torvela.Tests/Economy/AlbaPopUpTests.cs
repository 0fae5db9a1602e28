/*
 * Drives the running job's pop-up through simulated taps and frames: what opens it, what it shows,
 * when its end button appears and what closes it. Each test starts from the fixture's tables and
 * shared static game state, then calls Running to set a job and its end time before the window is
 * opened or refreshed. The countdown is derived from that end time and the server's clock, so
 * tests move time by running frames or by changing the clock directly.
 */
using System.Numerics;
using Torvela.Core;
using Torvela.Economy;
using Torvela.Platform.Ui;
using Torvela.Tests.Support;
using static Torvela.Tests.Economy.AlbaFixture;

namespace Torvela.Tests.Economy;

public class AlbaPopUpTests
{
    private static AlbaPopUpWindow PopUp => Main.m_AlbaWindow.m_AlbaPopUpWindow!;

    /// <summary>
    /// Destroyed children are filtered out, so a scene that has been replaced does not count.
    /// </summary>
    private static List<Torvela.Platform.Scene.GameObject> Scenes
        => UI_IDManager.FindObject(AlbaPopUpWindow.AniRootID)!.Children.Where(c => !c.IsDestroyed).ToList();

    [Fact]
    public void The_running_jobs_picture_opens_the_boy_his_line_the_terms_and_the_countdown()
    {
        var game = OpenList();
        Main.m_UserData.m_SelectedLanguageIndex = 1; // the boy speaks the player's language
        Running(1, 125.5);
        Main.m_AlbaWindow.UpdateWindow();

        game.Host.Tap(Row(2).m_ItemImageSprite!); // not the running job
        Assert.False(game.Shown(AlbaPopUpWindow.MainPanelID));
        game.Host.Tap(Row(1).m_ItemImageSprite!);

        Assert.True(game.Shown(AlbaPopUpWindow.MainPanelID));
        Assert.Equal("boy_flyer", UI_IDManager.FindInID<UiSprite>(AlbaPopUpWindow.FaceID)!.spriteName);
        // Job 1 has been done 2 times and its boy's maximum is 50, so the bar stands at 2 / 50.
        Assert.Equal(2f / 50, UI_IDManager.FindInID<UiProgressBar>(AlbaPopUpWindow.LoveSliderID)!.value);
        Assert.Equal(
            ["Hajun", "1 min /", "10", "Let's go!", "10", "00:02:05", "Flyer Handout"],
            new[] { 2105, 2106, 2107, 2108, 2112, 2111 }.Select(id => game.Text(id)).Append(PopUp.m_TitleLabel!.text));
        Assert.False(game.Shown(AlbaPopUpWindow.EndBtnID));
        var scene = Assert.Single(Scenes);
        Assert.Equal("ani_flyer", scene.Name);
        Assert.Equal((0f, 0f, 0f), (scene.transform.localPosition.X, scene.transform.localPosition.Y, scene.transform.localRotation));
        Assert.Equal(new Vector3(100, 100, 0), scene.transform.localScale);

        game.Host.Seconds(1.1);
        Assert.Equal("00:02:04", game.Text(AlbaPopUpWindow.TimeLabelID));

        // the server's clock passes the end: the end button, which claims as the row does
        Main.m_ServerTime += 124;
        // About 124.4 s were left, so the jump leaves 0.4 at most, which truncates to 0; the label
        // and button refresh once a second, hence the wait.
        game.Host.Seconds(1.1);
        Assert.True(game.Shown(AlbaPopUpWindow.EndBtnID));
        game.Click(AlbaPopUpWindow.EndBtnID);
        Assert.False(game.Shown(AlbaPopUpWindow.MainPanelID));
        // This is the whole list of posts: opening the pop-up and counting down sent nothing.
        Assert.Equal(["endalba"], Posted(game));
    }

    [Theory]
    [InlineData(0.9, true)]     // truncated to 0: done
    [InlineData(1.5, false)]
    public void The_end_button_shows_once_the_time_left_truncates_to_zero(double secondsLeft, bool end)
    {
        var game = Open();
        // Running keeps the end a whole second and shifts the clock instead: for 0.9 the end is
        // 1,800,000,001 and the clock 1,800,000,000.1.
        Running(1, secondsLeft);
        Main.m_AlbaWindow.OpenPopUp();
        Assert.Equal(end, game.Shown(AlbaPopUpWindow.EndBtnID));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, true)]
    public void The_dressing_rooms_countdown_opens_the_running_job_or_else_the_list(int running, bool popUp)
    {
        var game = Open();
        if (running != -1) Running(running, 300);
        // The touch target is the parent sprite of the countdown label 731, not the label itself.
        var strip = UI_IDManager.FindObject(731)!.Parent!.GetComponent<UiSprite>()!;
        game.Host.Tap(strip);
        Assert.Equal(popUp, game.Shown(AlbaPopUpWindow.MainPanelID));
        Assert.Equal(!popUp, game.Shown(AlbaWindow.MainPanelID));
    }

    [Fact]
    public void Another_job_replaces_the_scene_and_the_close_button_closes()
    {
        var game = Open();
        Running(1, 60);
        Main.m_AlbaWindow.OpenPopUp();
        game.Click(AlbaPopUpWindow.CloseBtnID);
        Assert.False(game.Shown(AlbaPopUpWindow.MainPanelID));

        Running(2, 60);
        Main.m_AlbaWindow.OpenPopUp();
        game.Host.Frame();
        Assert.Equal(["ani_cafe"], Scenes.Select(s => s.Name));
        Assert.Equal("준호", game.Text(AlbaPopUpWindow.NameLabelID));

        // a claim closes it: the job it shows is over
        Main.m_AlbaWindow.RES_endalba("1", "0`2`1`1040`40`-1&");
        // The reply, handed over without a request, reads: job 2, done once, balance 1040, pay 40,
        // and -1 for no item.
        Assert.False(game.Shown(AlbaPopUpWindow.MainPanelID));
    }
}
