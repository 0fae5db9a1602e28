using System.Numerics;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

/// <summary>The keyboard's focus goes where the pointer can, in reading order or by direction, and presses as a click does.</summary>
public sealed class FocusTests
{
    private readonly TestWorld _w = new();
    private readonly List<string> _clicks = new();

    public FocusTests()
    {
        var input = _w.Host.Input;
        // As a game routes them: the focus first, then an arrow nobody used starts it.
        input.KeyPressed += key =>
        {
            if (!input.Focus.TakeKey(key)) input.Focus.Start(key);
        };
    }

    private UiFocus Focus => _w.Host.Input.Focus;

    private string? Focused => Focus.Focused?.gameObject.Name;

    private GameObject Button(string name, GameObject parent, float x, float y, float size = 80)
    {
        var o = Obj(name, parent, x, y);
        Sprite(o, size, size);
        o.AddComponent<UiButton>().Clicked += b => _clicks.Add(b.gameObject.Name);
        return o;
    }

    // A 3 x 3 grid a..i (a top-left), 100 apart, and beside it a disabled button, one off the screen
    // and one under a backdrop that catches the pointer.
    private GameObject Grid()
    {
        var root = Obj("root");
        Panel(root);
        for (var i = 0; i < 9; i++) Button(((char)('a' + i)).ToString(), root, -100 + i % 3 * 100, 100 - i / 3 * 100);
        Button("disabled", root, 300, 0).GetComponent<UiButton>()!.isEnabled = false;
        Button("offscreen", root, 900, 0);
        Button("covered", root, -400, 0);
        var cover = Obj("cover", null, -400, 0);
        Panel(cover, sortingOrder: 5);
        Sprite(cover, 200, 200).raycastTarget = true;
        _w.Add(root);
        _w.Add(cover);
        _w.Host.Frame();
        return root;
    }

    [Fact]
    public void Tab_steps_in_reading_order_through_what_the_pointer_can_press_and_Shift_Tab_steps_back()
    {
        Grid();
        var seen = new List<string?>();
        for (var i = 0; i < 10; i++)
        {
            _w.Host.Press(Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["a", "b", "c", "d", "e", "f", "g", "h", "i", "a"], seen);

        _w.Host.Input.KeyDown(Key.Shift);
        _w.Host.Press(Key.Tab);
        Assert.Equal("i", Focused);
    }

    [Theory]
    [InlineData("e", Key.Up, "b")]
    [InlineData("e", Key.Left, "d")]
    [InlineData("a", Key.Right, "b")]
    [InlineData("a", Key.Down, "d")]
    [InlineData("c", Key.Right, "c")]   // nothing that way: it stays
    [InlineData("g", Key.Up, "d")]      // the nearest in line, not the far one
    public void An_arrow_moves_to_the_nearest_control_that_way(string from, Key key, string to)
    {
        var root = Grid();
        Focus.Set(root.Children.Single(c => c.Name == from).GetComponent<Widget>());
        _w.Host.Press(key);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void An_arrow_with_nothing_focused_starts_on_the_first_control_and_Enter_and_Space_press_it_as_a_click()
    {
        Grid();
        var pointerClicks = new List<string>();
        _w.Host.Input.Clicked += o => pointerClicks.Add(o.Name);
        _w.Host.Press(Key.Enter);                // nothing focused: Enter is the game's
        Assert.Empty(_clicks);

        _w.Host.Press(Key.Down);
        Assert.Equal("a", Focused);
        _w.Host.Press(Key.Right);
        _w.Host.Press(Key.Enter);
        _w.Host.Press(Key.Space);
        Assert.Equal(["b", "b"], _clicks);
        Assert.Equal(["b", "b"], pointerClicks); // the click's sound hears it too

        // The pointer takes over: the focus is gone until a key brings it back.
        _w.Host.Tap(Screen(-100, -100));
        Assert.Null(Focused);
        Assert.Equal("g", _clicks[^1]);
    }

    [Fact]
    public void The_focus_keeps_to_its_scope_and_leaves_a_control_that_goes_away()
    {
        var root = Grid();
        var window = Obj("window", null, 0, -250);
        Panel(window, sortingOrder: 2);
        Button("ok", window, -60, 0);
        Button("cancel", window, 60, 0);
        _w.Add(window);
        GameObject? scope = window;
        Focus.Scope = () => scope;

        _w.Host.Press(Key.Tab);
        _w.Host.Press(Key.Tab);
        Assert.Equal("cancel", Focused);

        // The window closes: once keys have moved the focus, the screen beneath takes it on its first control.
        window.SetActive(false);
        scope = null;
        _w.Host.Frame();
        Assert.Equal("a", Focus.Refresh()?.gameObject.Name);
        Assert.DoesNotContain(root.Children, c => c.Name == "window");
    }

    [Fact]
    public void Where_the_arrows_walk_they_are_left_alone_until_Tab_and_Escape_gives_them_back()
    {
        Grid();
        Focus.ArrowsMoveFocus = () => false;
        var heard = new List<Key>();
        _w.Host.Input.KeyPressed += heard.Add;

        _w.Host.Press(Key.Right);
        Assert.Null(Focused);
        _w.Host.Press(Key.Tab);
        Assert.Equal("a", Focused);
        _w.Host.Press(Key.Right);
        Assert.Equal("b", Focused);
        _w.Host.Press(Key.Escape);
        Assert.Null(Focused);
        Assert.Null(Focus.Refresh());
        Assert.Equal([Key.Right, Key.Tab, Key.Right, Key.Escape], heard);
    }

    [Fact]
    public void A_control_in_a_scroll_view_counts_out_of_sight_and_the_view_scrolls_to_show_it()
    {
        // A window 300 high over a column of ten buttons 100 apart: three show at first.
        var view = Obj("view", null, 0, 0);
        var panel = Panel(view);
        panel.clipping = Clipping.Clip;
        panel.clipSize = new Vector2(200, 300);
        var scroll = view.AddComponent<UiScrollView>();
        for (var i = 0; i < 10; i++) Button("row" + i, view, 0, 100 - i * 100);
        _w.Add(view);
        _w.Host.Frame();
        var row7 = view.Children.Single(c => c.Name == "row7").GetComponent<Widget>()!;
        Assert.Null(_w.Host.Input.Pick(row7.WorldCenter));

        for (var i = 0; i < 8; i++) _w.Host.Press(Key.Tab);
        Assert.Equal("row7", Focused);
        Assert.Equal(row7, _w.Host.Input.Pick(row7.WorldCenter));
        Assert.Equal(row7, _w.Host.Input.Pick(row7.WorldCenter + new Vector2(0, 39)));

        _w.Host.Press(Key.Tab);
        _w.Host.Press(Key.Tab);
        _w.Host.Press(Key.Tab);
        Assert.Equal("row0", Focused);
        Assert.Equal(0, scroll.ScrollPosition.Y, 3);
    }

    private sealed class TextBox : Component, IKeyHandler
    {
        public List<Key> Keys { get; } = new();
        public bool OnKey(Key key)
        {
            if (key is Key.Tab or Key.Escape) return false;
            Keys.Add(key);
            return true;
        }
    }

    [Fact]
    public void A_focused_control_that_takes_keys_hears_them_first()
    {
        var root = Grid();
        var box = Obj("box", root, 0, -250);
        Sprite(box, 300, 60).raycastTarget = true;
        var text = box.AddComponent<TextBox>();
        _w.Host.Frame();
        var heard = new List<Key>();
        _w.Host.Input.KeyPressed += heard.Add;

        _w.Host.Tap(Screen(0, -250));           // a press gives it the focus
        Assert.Equal("box", Focused);
        _w.Host.Press(Key.Enter);
        _w.Host.Press(Key.Left);
        Assert.Equal([Key.Enter, Key.Left], text.Keys);
        Assert.Empty(_clicks);
        Assert.Equal("box", Focused);
        _w.Host.Press(Key.Tab);                 // what it does not use moves on
        Assert.Equal("a", Focused);
    }
}
