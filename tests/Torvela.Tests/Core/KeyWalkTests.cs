using Torvela.Capture;
using Torvela.Contest;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Torvela.Presentation;
using Torvela.Tests.Support;

namespace Torvela.Tests.Core;

/// <summary>
/// The packaged game, against the real server, played with the keys alone: every window is opened
/// by keys, and every control the mouse can press in it takes the focus from Tab and is pressed by
/// Enter.
/// </summary>
public sealed class KeyWalkTests : IDisposable
{
    private readonly LoopbackServer _loopback = new();
    private readonly TestGame _game;
    private readonly EscapeKey _escape;
    private readonly List<GameObject> _clicked = new();

    public KeyWalkTests()
    {
        var loopback = _loopback;
        // Rivals' entries, so that the voting window and the ranking have someone to show after a vote.
        foreach (var name in new[] { "Rival", "Other" })
        {
            var rival = loopback.EnterDressingRoom(name.ToLowerInvariant(), name);
            rival.Click(724);
            rival.Host.Frame();
            rival.Click(MessageBoxManager.YesBtnID);
            LoopbackServer.RunUntil(rival, () => !Main.m_PHPServerLayer.isSending(), 5);
        }
        _game = loopback.EnterDressingRoom("walker", "Mina");
        _escape = new EscapeKey(_game.App.Root);
        _game.Host.Input.Clicked += _clicked.Add;
    }

    public void Dispose() => _loopback.Dispose();

    private UiInput Input => _game.Host.Input;

    private GameObject? Focused => Input.Focus.Focused?.gameObject;

    // Opens a window from the screen beneath, by keys: the path of buttons pressed to reach it.
    private sealed record Window(string Name, int Panel, Func<GameObject>[] Path);

    private static GameObject Id(int id) => UI_IDManager.FindObject(id)!;

    private static Func<GameObject> ById(int id) => () => Id(id);

    private static Func<GameObject> Store(int index) => () => Main.m_TownWindow.gameObject
        .GetComponentsInChildren<TownStore>(includeInactive: true).Single(s => s.m_StoreIndex == index).gameObject;

    private static readonly Window[] Windows =
    [
        new("dressing room", SelectCharWindow.MainPanelID, []),
        new("saved outfits", DeckListWindow.MainPanelID, [ById(720)]),
        new("save question", MessageBoxManager.MainPanelID, [ById(721)]),
        new("jobs", AlbaWindow.MainPanelID, [ById(729)]),
        new("options", PauseWindow.MainPanelID, [ById(733)]),
        new("help", TutorialWindow.MainPanelID, [ById(732)]),
        new("contest vote", ContestWindow.MainPanelID, [ById(722)]),
        new("contest ranking", ContestRankingWindow.MainPanelID, [ById(723)]),
        new("capture", CaptureWindow.MainPanelID, [ById(725)]),
        new("town", TownWindow.MainPanelID, [ById(735)]),
        new("store", TownStoreWindow.MainPanelID, [ById(735), Store(1)]),
    ];

    [Fact]
    public void Every_window_opens_by_keys_and_every_control_the_mouse_can_press_takes_the_focus_and_Enter()
    {
        var faults = new List<string>();
        foreach (var window in Windows)
        {
            Open(window);
            var scope = Scope(window);
            var mouse = MouseCanPress(scope);
            Assert.True(mouse.Count > 0, $"{window.Name}: the mouse finds nothing to press");

            // Tab goes round every one of them, and nowhere else.
            var focused = new HashSet<GameObject>();
            for (var i = 0; i < 2 * Input.Focus.Candidates().Count + 2; i++)
            {
                Press(Key.Tab);
                if (Focused is { } f) focused.Add(f);
            }
            foreach (var o in mouse.Where(o => !focused.Contains(o))) faults.Add($"{window.Name}: Tab never reaches {o.Path}");
            foreach (var o in focused.Where(o => scope is not null && !Within(o, scope))) faults.Add($"{window.Name}: the focus leaves the window for {o.Path}");

            // Enter presses each, as the mouse would; then the window is brought back.
            // From the last: a question's yes ends it for good, its no lets it be asked again.
            foreach (var target in Enumerable.Reverse(mouse))
            {
                // What an earlier press used up (an entry voted for, the last one) the mouse cannot press either.
                if (!_game.Shown(window.Panel) || !MouseCanPress(scope).Contains(target)) continue;
                if (!Reach(target)) { faults.Add($"{window.Name}: Tab cannot come back to {target.Path}"); break; }
                _clicked.Clear();
                Press(Key.Enter);
                if (!_clicked.Contains(target)) faults.Add($"{window.Name}: Enter does not press {target.Path}");
                Back(window);
            }
            Leave(window);
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Fact]
    public void In_the_town_the_arrows_walk_until_Tab_enters_the_buttons_and_Escape_leaves_them()
    {
        Open(Windows.Single(w => w.Name == "town"));
        var me = Main.m_LobbyCharManager.m_MyLobbyChar!.transform;
        var x = me.localPosition.X;
        Hold(Key.Right);
        Assert.True(me.localPosition.X > x, "the arrows do not walk");
        Assert.Null(Focused);

        Press(Key.Tab);
        Assert.NotNull(Focused);
        x = me.localPosition.X;
        Hold(Key.Right);
        Hold(Key.D);
        Assert.Equal(x, me.localPosition.X);   // with a button focused, the keys are the buttons'

        Press(Key.Escape);
        Assert.Null(Focused);
        Assert.False(Main.m_MessageBoxManager.isShow);
        Hold(Key.Right);
        Assert.True(me.localPosition.X > x, "Escape did not give the arrows back");
        Press(Key.Escape);                       // with nothing focused, Escape asks to quit as before
        Assert.True(Main.m_MessageBoxManager.isShow);
    }

    [Fact]
    public void An_item_grid_scrolls_to_show_the_focused_card()
    {
        var room = Main.m_SelectCharWindow;
        var grid = room.m_List2;
        var view = Id(711).GetComponent<UiScrollView>() ?? Id(710).GetComponent<UiScrollView>()!;
        var slots = grid.m_SlotList.Where(s => s.m_isUse).Select(s => s.gameObject).ToList();
        var hidden = slots.First(s => Input.Pick(s.GetComponent<Widget>()!.WorldCenter)?.gameObject != s);
        Assert.True(Reach(hidden), "Tab never reaches a card out of sight");
        Assert.Equal(hidden, Input.Pick(hidden.GetComponent<Widget>()!.WorldCenter)?.gameObject);
        Assert.True(view.ScrollPosition.Y > 0);
    }

    private void Press(Key key)
    {
        _game.Host.Press(key);
        Settle();
    }

    private void Hold(Key key) => _game.Host.Hold(key, 0.5);

    private void Settle()
    {
        LoopbackServer.RunUntil(_game, () => !Main.m_PHPServerLayer.isSending(), 5);
        _game.Host.Frames(2);
    }

    // Presses the buttons of the path by keys alone, from the bare dressing room.
    private void Open(Window window) => Assert.True(TryOpen(window), $"{window.Name}: the keys did not open it");

    private bool TryOpen(Window window)
    {
        foreach (var step in window.Path)
        {
            var target = step();
            Assert.True(Reach(target), $"{window.Name}: Tab cannot reach {target.Path} on the way; top {Topmost()}, focus {Focused?.Path}, {string.Join(", ", Input.Focus.Candidates().Select(c => c.gameObject.Name))}");
            Press(Key.Enter);
        }
        // A loading panel, a fade: the window settles before it is walked.
        _game.Host.Seconds(1);
        Settle();
        return _game.Shown(window.Panel);
    }

    // Tabs round until the focus is on the target; false when it never comes.
    private bool Reach(GameObject target)
    {
        var n = Input.Focus.Candidates().Count + 1;
        for (var i = 0; i < n && Focused != target; i++) Press(Key.Tab);
        return Focused == target;
    }

    // Escape closes what the last Enter opened over the window; a window that closed is opened again.
    private void Back(Window window)
    {
        _game.Host.Seconds(1.5); // a picture is taken before its window opens
        Settle();
        for (var i = 0; i < 20; i++)
        {
            var top = Topmost();
            if (top is not null && top != window.Panel)
            {
                Press(Key.Escape);
                _game.Host.Seconds(0.5);
            }
            else if (_game.Shown(window.Panel)) return;
            else if (_game.Shown(TownWindow.MainPanelID)) ToDressingRoom();
            else if (!_game.Shown(SelectCharWindow.MainPanelID) || !TryOpen(window)) return;
        }
    }

    // From the town back to the dressing room by its back button.
    private void ToDressingRoom()
    {
        Assert.True(Reach(Id(TownWindow.BackBtnID)), "Tab cannot reach the town's back button");
        Press(Key.Enter);
        _game.Host.Seconds(1);
        Settle();
    }

    private void Leave(Window window)
    {
        if (window.Panel == TownWindow.MainPanelID || window.Panel == TownStoreWindow.MainPanelID)
        {
            for (var i = 0; i < 10 && Topmost() is not null; i++) Press(Key.Escape);
            if (_game.Shown(TownWindow.MainPanelID)) ToDressingRoom();
        }
        for (var i = 0; i < 10 && Topmost() is not null; i++) Press(Key.Escape);
        _game.Host.Seconds(1);
        Assert.True(_game.Shown(SelectCharWindow.MainPanelID), $"{window.Name}: not back in the dressing room");
    }

    // The UI ID of the message or window on top, or null over a bare screen.
    private int? Topmost()
    {
        if (Main.m_MessageBoxManager.isShow) return MessageBoxManager.MainPanelID;
        return _escape.Topmost() is { m_MainPanel: { } panel } ? panel.GetComponent<UI_ID>()?.m_ID : null;
    }

    private GameObject? Scope(Window window)
        => window.Panel is SelectCharWindow.MainPanelID or TownWindow.MainPanelID ? null : Id(window.Panel);

    // What the mouse can press now: shown, enabled buttons and toggles that the pointer's hit testing finds at their centre.
    private List<GameObject> MouseCanPress(GameObject? scope)
    {
        var found = new List<GameObject>();
        foreach (var o in _game.App.Scene.AllObjects(includeInactive: false))
        {
            if (o.GetComponent<UiButton>() is not { isEnabled: true } && o.GetComponent<UiToggle>() is null) continue;
            if (o.GetComponent<Widget>() is not { } w || (scope is not null && !Within(o, scope))) continue;
            if (!UiFocus.OnScreen(w.WorldCenter)) continue;
            if (Input.Pick(w.WorldCenter)?.gameObject == o) found.Add(o);
        }
        return found;
    }

    private static bool Within(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
