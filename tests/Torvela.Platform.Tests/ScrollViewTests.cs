using System.Numerics;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

/// <summary>
/// A vertical list: a 400 x 300 window at the world centre (y from -150 to 150) over ten rows
/// of 60, so the content is 600 tall and can scroll 300. A scroll bar stands to its right.
/// </summary>
public sealed class ScrollViewTests
{
    private const float Span = 300;
    private readonly TestWorld _w = new();
    private readonly UiScrollView _view;
    private readonly UiScrollBar _bar;
    private readonly UiSprite _thumb;
    private readonly List<UiButton> _rows = new();
    private readonly List<Func<int>> _clicks = new();

    public ScrollViewTests() : this(1f) { }

    private ScrollViewTests(float rootScale)
    {
        var root = Obj("root");
        root.transform.localScale = new Vector3(rootScale, rootScale, 1);
        Panel(root);
        var list = Obj("list", root);
        var panel = Panel(list, 1);
        panel.clipping = Clipping.Clip;
        panel.clipSize = new Vector2(400, 300);

        var barObj = Obj("bar", root, 220, 0);
        Sprite(barObj, 20, 300);
        _thumb = Sprite(Obj("thumb", barObj), 20, 300);
        _bar = barObj.AddComponent(new UiScrollBar { vertical = true, foreground = _thumb }) as UiScrollBar ?? throw new InvalidOperationException();

        _view = list.AddComponent(new UiScrollView { movement = ScrollMovement.Vertical, verticalScrollBar = _bar }) as UiScrollView ?? throw new InvalidOperationException();
        for (var i = 0; i < 10; i++)
        {
            // Narrower than the window, so its right edge is an empty part of the list.
            var row = Obj("row" + i, list, -20, 120 - 60 * i);
            Sprite(row, 360, 60);
            var button = row.AddComponent<UiButton>();
            _rows.Add(button);
            _clicks.Add(button.CountClicks());
        }
        _w.Add(root);
        _w.Host.Frame();
    }

    private float ScrollY => _view.ScrollPosition.Y;

    /// <summary>Drags on screen from one world point to another, over a few frames.</summary>
    private void DragWorld(float fromY, float toY, float x = 0)
        => _w.Host.Drag(Screen(x, fromY), Screen(x, toY), 0.2);

    [Fact]
    public void ItStartsAtTheTop()
    {
        Assert.Equal(0, ScrollY, 3);
        Assert.Equal(0, _bar.value, 3);
        Assert.Equal(0.5f, _bar.barSize, 3);
    }

    [Fact]
    public void DraggingARowScrollsTheListAndDoesNotClickTheRow()
    {
        DragWorld(-40, 60);    // starts on row 3, moves the content up by 100

        Assert.Equal(100 / Span, ScrollY, 3);
        Assert.All(_clicks, c => Assert.Equal(0, c()));
        Assert.All(_rows, r => Assert.False(r.isPressed));

        // A plain tap afterwards still clicks the row now under the pointer: row 3 has moved up
        // to y = 40, so the one at y = -40 is row 4 (centre -20 after the scroll).
        _w.Host.Tap(Screen(0, -40));
        Assert.Equal(1, _clicks[4]());
        Assert.Equal(0, _clicks[3]());
    }

    [Theory]
    [InlineData(0, -120, 100)]      // on a row
    [InlineData(190, -120, 100)]    // on the empty part of the window beside the rows
    [InlineData(300, -120, 0)]      // beside the window: nothing scrolls
    [InlineData(180, 100, 0)]       // on a cover drawn above the empty part: the cover holds the press
    public void ADragThatStartsAnywhereInsideTheWindowScrollsIt(float x, float fromY, float expectedScroll)
    {
        var cover = Obj("cover", null, 180, 100);
        Panel(cover, 5);
        Sprite(cover, 40, 40).raycastTarget = true;
        _w.Add(cover);
        _w.Host.Frame();

        DragWorld(fromY, fromY + 100, x);

        Assert.Equal(expectedScroll / Span, ScrollY, 3);
        Assert.All(_clicks, c => Assert.Equal(0, c()));
    }

    [Fact]
    public void APressOnTheEmptyPartThatDoesNotMoveDoesNothing()
    {
        _w.Host.Tap(Screen(190, -40));
        Assert.Equal(0, ScrollY, 3);
        Assert.All(_clicks, c => Assert.Equal(0, c()));
        _w.Host.Tap(Screen(0, -40)); // and a row still takes a tap afterwards
        Assert.Equal(1, _clicks[3]());
    }

    [Fact]
    public void TheWindowStaysPutWhileTheContentMoves()
    {
        _view.SetScrollPosition(new Vector2(0, 1));

        // Row 5 now stands at the window's top; row 2 has moved above the window and is cut off
        // there although it lies on screen.
        Assert.Equal("row5", _w.Host.Input.Pick(new Vector2(0, 120))?.gameObject.Name);
        Assert.Equal("row9", _w.Host.Input.Pick(new Vector2(0, -120))?.gameObject.Name);
        Assert.Null(_w.Host.Input.Pick(new Vector2(0, 300)));
        Assert.Null(_w.Host.Input.Pick(new Vector2(0, -200)));
    }

    [Theory]
    [InlineData(0, -200, 0)]         // down from the top: pulled back
    [InlineData(-140, 140, 280)]     // within the span
    [InlineData(-140, 340, 300)]     // past the bottom: stops at the end
    public void DraggingKeepsTheContentWithinItsBounds(float fromY, float toY, float expectedScroll)
    {
        DragWorld(fromY, toY);

        Assert.Equal(expectedScroll / Span, ScrollY, 3);
        var (_, cy0, _, cy1) = _view.Panel.ClipRect;
        var (_, by0, _, by1) = _view.ContentBounds()!.Value;
        Assert.True(by1 >= cy1 - 1e-3f, $"content top {by1} is below the window top {cy1}");
        Assert.True(by0 <= cy0 + 1e-3f, $"content bottom {by0} is above the window bottom {cy0}");
    }

    [Theory]
    [InlineData(0, 0, -1, 60)]           // one notch toward the end
    [InlineData(0, 0, -2, 120)]
    [InlineData(0, 0, -10, 300)]         // no further than the end
    [InlineData(0, 0, 1, 0)]             // nor past the start
    [InlineData(190, 0, -1, 60)]         // over an empty part of the window
    [InlineData(500, 0, -1, 0)]          // beside the list: nothing scrolls
    public void TheWheelScrollsTheListUnderThePointer(float x, float y, float notches, float expectedScroll)
    {
        _w.Host.Wheel(Screen(x, y), notches);
        Assert.Equal(expectedScroll / Span, ScrollY, 3);
    }

    [Fact]
    public void TheWheelGoesBackUpToo()
    {
        _w.Host.Wheel(Screen(0, 0), -3);
        _w.Host.Wheel(Screen(0, 0), 1);
        Assert.Equal(120 / Span, ScrollY, 3);
    }

    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.5f, 1.0f)]
    [InlineData(-1.0f, 0.0f)]
    public void SetScrollPositionAndResetRoundTrip(float asked, float expected)
    {
        _view.SetScrollPosition(new Vector2(0, asked));
        Assert.Equal(expected, ScrollY, 3);
        Assert.Equal(expected * Span, _view.transform.localPosition.Y, 2);
        Assert.Equal(expected, _bar.value, 3);

        _view.ResetPosition();
        Assert.Equal(0, ScrollY, 3);
        Assert.Equal(0, _view.transform.localPosition.Y, 2);
    }

    [Fact]
    public void TheScrollBarFollowsTheListAndMovesIt()
    {
        // The thumb covers half the bar and slides from its top to its bottom.
        Assert.Equal(300 * 0.5f, _thumb.height, 2);
        Assert.Equal(75, _thumb.transform.localPosition.Y, 2);

        DragWorld(-140, 10);
        Assert.Equal(0.5f, _bar.value, 3);
        Assert.Equal(0, _thumb.transform.localPosition.Y, 2);

        _view.SetScrollPosition(new Vector2(0, 1));
        Assert.Equal(1f, _bar.value, 3);
        Assert.Equal(-75, _thumb.transform.localPosition.Y, 2);

        // A press on the bar 90 % of the way down scrolls the list there.
        _w.Host.Tap(Screen(220, 150 - 0.9f * 300));
        Assert.Equal(0.9f, ScrollY, 2);
        Assert.Equal(0.9f, _bar.value, 2);

        _bar.value = 0.2f;
        Assert.Equal(0.2f, ScrollY, 2);
    }

    [Fact]
    public void UnderAScaledParentTheContentStillFollowsThePointerAndTheWindowStaysPut()
    {
        var t = new ScrollViewTests(0.5f);
        var rowBefore = t._rows[4].GetComponent<UiSprite>()!.WorldCenter;    // (-10, -60) at half size

        t._w.Host.Drag(Screen(-10, -60), Screen(-10, -10), 0.2);

        // 50 on screen is 100 of the list's own units.
        Assert.Equal(100 / Span, t.ScrollY, 3);
        var rowAfter = t._rows[4].GetComponent<UiSprite>()!.WorldCenter;
        Assert.Equal(rowBefore.Y + 50, rowAfter.Y, 2);
        Assert.Equal("row4", t._w.Host.Input.Pick(new Vector2(-10, -10))?.gameObject.Name);
        // The window is still 75 above and below the centre on screen.
        Assert.NotNull(t._w.Host.Input.Pick(new Vector2(-10, 70)));
        Assert.Null(t._w.Host.Input.Pick(new Vector2(-10, 80)));
        Assert.Null(t._w.Host.Input.Pick(new Vector2(-10, -80)));
    }
}
