/*
 * Walks the player through a fixed list of help pages by writing the current page's picture and
 * texts into widgets found by their numbers. OpenAtStart decides whether the help is due and then
 * goes through OpenWindow, which fills the fixed labels and returns to the first page. From there
 * the buttons and the keys both end in ClickNext or ClickPrev, which check the bounds and call
 * ShowPage, where the page index and the widgets change together. BindWidgets has to run first,
 * since it connects the buttons and keeps the two widgets that ShowPage changes directly.
 */
using System.Globalization;
using Torvela.App;
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Ui;

namespace Torvela.Presentation;

/// <summary>
/// How to play: pages of a picture and a text in the player's language, turned with the page
/// buttons or the arrow keys. It opens by itself over the dressing room on a player's first start
/// and remembers that in the one-line file "TutorialState".
/// </summary>
public sealed class TutorialWindow : GameWindow
{
    public const int MainPanelID = 2300, CloseBtnID = 2301, TutorialSpriteID = 2302, PrevBtnID = 2303, NextBtnID = 2304;
    public const int PageLabelID = 2305, HeadingLabelID = 2306, TextLabelID = 2307, NextLabelID = 2308, PrevLabelID = 2309, TitleLabelID = 2310;
    /// <summary>
    /// OpenAtStart only tests whether this file can be read at all; the "1" written into it is not
    /// looked at.
    /// </summary>
    public const string TutorialStateFile = "TutorialState";

    /// <summary>
    /// In each pair the Korean text comes first and the English second, the order TwoLanguages.Pick
    /// is given throughout.
    /// </summary>
    public static readonly string[] TitleText = ["게임 방법", "How to Play"];
    public static readonly string[] PrevText = ["이전", "Back"];
    public static readonly string[] NextText = ["다음", "Next"];
    public static readonly string[] DoneText = ["시작해요!", "Let's play!"];

    /// <summary>
    /// The order here is the order of turning. The page count, the last-page test and the "1 / 8"
    /// label all come from the array's length, so a page can be added here alone, but the list must
    /// keep at least one because opening shows index 0.
    /// </summary>
    public static readonly TutorialPage[] Pages =
    [
        new("tutorial_dressup", ["옷 입어 보기", "Dressing up"],
        [
            "오른쪽 위 탭에서 아이템 종류를, 그 아래 탭에서 색 계열을 골라요. 아이템을 터치하면 바로 입고, 한 번 더 터치하면 벗어요. 초기화 버튼은 처음 옷으로 돌려놓아요.",
            "Choose a kind of item with the tabs at the top right, and a colour family with the tabs below them. Touch an item to put it on, and touch it again to take it off. Reset puts the starting clothes back on.",
        ]),
        new("tutorial_buy", ["사기와 코디 저장", "Buying and saving outfits"],
        [
            "보석 가격이 붙은 아이템을 터치하면 입어 본 채로 살지 물어봐요. '예'를 누르면 보석으로 사요. 마음에 드는 코디는 저장 버튼으로 남기고, 코디 목록에서 다시 입거나 지울 수 있어요.",
            "Touch an item with a jewel price: you try it on while the game asks whether to buy it, and Yes buys it with jewels. Keep an outfit you like with Save, then wear it again or delete it under Outfits.",
        ]),
        new("tutorial_jobs", ["아르바이트", "Part-time jobs"],
        [
            "아르바이트 버튼에서 일을 골라 시작하고, 시간이 다 되면 보석을 받아요. 한 번에 하나씩 할 수 있어요. 아이템을 많이 가질수록 포인트가 올라 새 아르바이트가 열리고, 같은 일을 여러 번 마치면 특별한 아이템도 받아요.",
            "Pick a job under Jobs and start it; when its time is up, collect your jewels. You work one job at a time. The more items you own, the more points you have, and new jobs open with them. Finish a job often enough and it gives you a special item too.",
        ]),
        new("tutorial_adverts", ["무료 보석", "Free jewels"],
        [
            "무료 보석 버튼을 누르면 짧은 광고가 나와요. 끝까지 보면 보석을 받아요. 광고 표시가 붙은 아이템은 광고를 보면 무료로 열려요. 하루에 받을 수 있는 횟수는 정해져 있어요.",
            "Free Jewels plays a short advert: watch it to the end and you get jewels. Items with the advert mark unlock for free when you watch one. There is a limit to how many you get each day.",
        ]),
        new("tutorial_town", ["마을과 가게", "The town and its stores"],
        [
            "마을 버튼을 누르면 다른 친구들이 걸어 다니는 거리로 나가요. 왼쪽 아래 조이스틱이나 W, A, S, D 키로 걸어요. 가게 건물을 터치하면 들어가서 그 가게의 아이템을 입어 보고 살 수 있어요.",
            "Town takes you out to a street where other players walk about. Walk with the joystick at the bottom left or with the W, A, S and D keys. Touch a store to go in, try on its items and buy them.",
        ]),
        new("tutorial_contest", ["콘테스트와 투표", "The contest and voting"],
        [
            "참가 버튼으로 지금 입은 코디를 이번 주 콘테스트에 내요. 투표 버튼에서 마음에 드는 코디의 하트를 누르면 보석을 받아요. 랭킹에서 1~3등을 볼 수 있고, 한 주가 끝나면 1~3등이 특별한 상품을 받아요.",
            "Enter sends the outfit you are wearing to this week's contest. Under Vote, tap the heart of the outfits you love: each vote earns you a jewel. Ranking shows the top three, who win a special prize when the week is over.",
        ]),
        new("tutorial_photo", ["사진 찍기", "Photos"],
        [
            "사진 버튼을 누르면 지금 코디를 사진으로 찍어 사진 폴더에 저장해요. 저장한 사진은 열어 보거나 친구에게 보낼 수 있어요. 게임이 저장한 사진을 창에 끌어다 놓으면 그 코디를 다시 입어요.",
            "Photo takes a picture of your outfit and saves it in your pictures folder, to open or to share with friends. Drop a picture the game saved onto the window to wear its outfit again.",
        ]),
        new("tutorial_options", ["설정과 도움말", "Options and help"],
        [
            "설정에서 배경음악과 효과음을 켜고 끌 수 있어요. 이 도움말은 언제든 도움말 버튼으로 다시 볼 수 있어요. Esc 키는 맨 위의 창을 닫아요.",
            "Options turns the music and the sound effects on and off. Open this help again at any time with Help. The Escape key closes the window on top.",
        ]),
    ];

    /// <summary>
    /// This and the button below stay null until BindWidgets finds them; ShowPage skips whichever
    /// is null.
    /// </summary>
    public UiSprite? m_TutorialSprite;
    public UiButton? m_PrevBtn;

    /// <summary>The page shown, from 0.</summary>
    public int m_iPage;

    /// <summary>Whether the window opens by itself at start; set from the game's configuration.</summary>
    public TutorialAtStart m_AtStart = TutorialAtStart.FirstStart;

    protected override int MainPanelId => MainPanelID;

    /// <summary>
    /// The handlers are passed as method names with this object as the target, so nameof keeps them
    /// right when a method is renamed.
    /// </summary>
    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        UI_IDManager.SetButtonEvent(PrevBtnID, gameObject, nameof(ClickPrev));
        UI_IDManager.SetButtonEvent(NextBtnID, gameObject, nameof(ClickNext));
        m_TutorialSprite = UI_IDManager.FindInID<UiSprite>(TutorialSpriteID);
        m_PrevBtn = UI_IDManager.FindInID<UiButton>(PrevBtnID);
    }

    /// <summary>Opens the help over the dressing room as the game starts, when it is due; on a first start the player's files remember it.</summary>
    public void OpenAtStart()
    {
        // Skip never opens the help, and FirstStart stops only if the state file can be read.
        // Everything else leaves the switch and opens the window: FirstStart without a readable
        // file, or another setting, for which the file is not read.
        switch (m_AtStart)
        {
            case TutorialAtStart.Skip:
                return;
            case TutorialAtStart.FirstStart when Main.m_FileIO.TryRead(TutorialStateFile) is not null:
                return;
        }
        // The mark is written on opening, not after the last page, so help closed on page one
        // still counts as shown.
        OpenWindow();
        // A file that cannot be written only shows the help once more at the next start.
        Main.m_FileIO.TryWrite("1", TutorialStateFile);
    }

    /// <summary>
    /// Title and Back read the same on every page, so they are set once per opening; the Next label
    /// depends on the page and is left to ShowPage.
    /// </summary>
    public override void OpenWindow()
    {
        SetText(TitleLabelID, TwoLanguages.Pick(TitleText));
        SetText(PrevLabelID, TwoLanguages.Pick(PrevText));
        ShowPage(0);
        base.OpenWindow();
    }

    public void ClickNext()
    {
        // With eight pages, index 6 gives 7 < 8 and shows the last page; index 7 gives 8 < 8,
        // which fails, so the window closes.
        if (m_iPage + 1 < Pages.Length) ShowPage(m_iPage + 1);
        else CloseWindow();
    }

    public void ClickPrev()
    {
        // The Back button is disabled on the first page, but the Left key still arrives here, so
        // the check keeps the index from reaching -1.
        if (m_iPage > 0) ShowPage(m_iPage - 1);
    }

    /// <summary>Right, Enter and Space turn to the next page (the last one closes), Left to the one before.</summary>
    public override bool PressKey(Key key)
    {
        // True reports the key as used, even for Left on the first page where nothing turns; false
        // reports it as not handled here.
        switch (key)
        {
            case Key.Right or Key.Enter or Key.Space:
                ClickNext();
                return true;
            case Key.Left:
                ClickPrev();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The page must lie from 0 to Pages.Length - 1, which the callers ensure; any other value
    /// throws at the array access, after m_iPage has already changed.
    /// </summary>
    private void ShowPage(int page)
    {
        m_iPage = page;
        var shown = Pages[page];
        if (m_TutorialSprite is not null) m_TutorialSprite.spriteName = shown.Picture;
        SetText(HeadingLabelID, TwoLanguages.Pick(shown.Heading));
        SetText(TextLabelID, TwoLanguages.Pick(shown.Text));
        SetText(PageLabelID, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", page + 1, Pages.Length));
        SetText(NextLabelID, TwoLanguages.Pick(page + 1 < Pages.Length ? NextText : DoneText));
        // Being disabled also keeps the button silent, as SFXManager plays the click only for
        // enabled buttons.
        if (m_PrevBtn is not null) m_PrevBtn.isEnabled = page > 0;
    }

    /// <summary>
    /// The label is looked up anew on each call, and a number with no label is passed over.
    /// </summary>
    private static void SetText(int id, string text)
    {
        if (UI_IDManager.FindInID<UiLabel>(id) is { } label) label.text = text;
    }
}
