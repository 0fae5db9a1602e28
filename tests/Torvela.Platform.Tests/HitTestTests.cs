using System.Numerics;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class HitTestTests
{
    private readonly TestWorld _w = new();

    private Widget? PickAt(float x, float y) => _w.Host.Input.Pick(new Vector2(x, y));

    // Two overlapping buttons, "a" built first; each in its own panel unless they share one.
    [Theory]
    [InlineData(0, 0, 9, 0, 1, 0, false, "b")]     // panel depth beats widget depth
    [InlineData(0, 1, 0, 0, 0, 9, false, "a")]     // the same, against tree order
    [InlineData(1, 0, 0, 0, 9, 9, false, "a")]     // sorting order beats panel depth
    [InlineData(0, 0, 0, 2, 0, 9, false, "b")]     // sorting order, the other way
    [InlineData(0, 0, 0, 0, 0, 3, true, "b")]      // shared panel: widget depth
    [InlineData(0, 0, 7, 0, 0, 0, true, "a")]      // shared panel: widget depth, against tree order
    [InlineData(0, 0, 0, 0, 0, 0, true, "b")]      // all equal: the later one
    public void ThePointerGoesToTheTopmostWidget(
        int orderA, int depthA, int widgetA, int orderB, int depthB, int widgetB, bool sharedPanel, string expected)
    {
        var root = Obj("root");
        GameObject holderA, holderB;
        if (sharedPanel)
        {
            Panel(root);
            holderA = holderB = root;
        }
        else
        {
            holderA = Obj("panelA", root);
            Panel(holderA, depthA, orderA);
            holderB = Obj("panelB", root);
            Panel(holderB, depthB, orderB);
        }
        var a = Obj("a", holderA, 10, 0);
        Sprite(a, 100, 100).depth = widgetA;
        a.AddComponent<UiButton>();
        var b = Obj("b", holderB, -10, 0);
        Sprite(b, 100, 100).depth = widgetB;
        b.AddComponent<UiButton>();
        _w.Add(root);

        Assert.Equal(expected, PickAt(0, 0)?.gameObject.Name);
        // Where only one of them lies, it gets the pointer whatever the order.
        Assert.Equal("a", PickAt(55, 0)?.gameObject.Name);
        Assert.Equal("b", PickAt(-55, 0)?.gameObject.Name);
    }

    // A clipping window 100 x 100 at (200, 0); a button 300 wide across it.
    [Theory]
    [InlineData(200, 0, true)]
    [InlineData(249, 49, true)]
    [InlineData(260, 0, false)]
    [InlineData(140, 0, false)]
    [InlineData(200, 55, false)]
    public void AClippingPanelHidesWhatLiesOutsideItsWindow(float x, float y, bool hit)
    {
        var window = Obj("window", null, 200, 0);
        var panel = Panel(window);
        panel.clipping = Clipping.Clip;
        panel.clipSize = new Vector2(100, 100);
        var button = Obj("button", window);
        Sprite(button, 300, 120);
        button.AddComponent<UiButton>();
        _w.Add(window);

        Assert.Equal(hit ? "button" : null, PickAt(x, y)?.gameObject.Name);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-45, 0, false)]    // inside the inner window, outside the outer
    [InlineData(30, 0, false)]     // inside the outer window, outside the inner
    public void NestedClipsAllApply(float x, float y, bool hit)
    {
        var outer = Obj("outer");
        var op = Panel(outer);
        op.clipping = Clipping.Clip;
        op.clipSize = new Vector2(80, 200);        // x from -40 to 40
        var inner = Obj("inner", outer, -20, 0);
        var ip = Panel(inner, 1);
        ip.clipping = Clipping.Clip;
        ip.clipSize = new Vector2(60, 200);        // x from -50 to 10
        var button = Obj("button", inner);
        Sprite(button, 400, 100);
        button.AddComponent<UiButton>();
        _w.Add(outer);

        Assert.Equal(hit ? "button" : null, PickAt(x, y)?.gameObject.Name);
    }

    public enum Hiding { None, SelfInactive, ParentInactive, PendingDestroy, RootPendingDestroy }

    [Theory]
    [InlineData(Hiding.None, "top")]
    [InlineData(Hiding.SelfInactive, "bottom")]
    [InlineData(Hiding.ParentInactive, "bottom")]
    [InlineData(Hiding.PendingDestroy, "bottom")]
    [InlineData(Hiding.RootPendingDestroy, "bottom")]
    public void HiddenWidgetsDoNotTakeThePointer(Hiding hiding, string expected)
    {
        var root = Obj("root");
        Panel(root);
        var bottom = Obj("bottom", root);
        Sprite(bottom, 100, 100);
        bottom.AddComponent<UiButton>();
        // A popup of its own when its whole tree is on the way out.
        var group = Obj("group", hiding == Hiding.RootPendingDestroy ? null : root);
        Panel(group, 1);
        var top = Obj("top", group);
        Sprite(top, 100, 100).depth = 5;
        top.AddComponent<UiButton>();
        _w.Add(root);
        if (group.Parent is null) _w.Add(group);

        switch (hiding)
        {
            case Hiding.SelfInactive: top.SetActive(false); break;
            case Hiding.ParentInactive: group.SetActive(false); break;
            case Hiding.PendingDestroy: top.Destroy(); break;
            case Hiding.RootPendingDestroy: group.Destroy(); break;
        }

        Assert.Equal(expected, PickAt(0, 0)?.gameObject.Name);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ABackdropThatCatchesThePointerBlocksTheButtonsUnderIt(bool raycastTarget, int clicks)
    {
        var root = Obj("root");
        var page = Obj("page", root);
        Panel(page);
        var buttonObj = Obj("button", page, -300, 200);
        var sprite = Sprite(buttonObj, 120, 50);
        var button = buttonObj.AddComponent<UiButton>();
        var count = button.CountClicks();
        var modal = Obj("modal", root);
        Panel(modal, 10);
        var backdrop = Sprite(Obj("backdrop", modal), UiInput.DesignWidth, UiInput.DesignHeight);
        backdrop.raycastTarget = raycastTarget;
        _w.Add(root);

        _w.Host.Tap(sprite);

        Assert.Equal(clicks, count());
    }

    // Screen points are top-left, y down; the button sits in the top-left quarter of the world.
    [Theory]
    [InlineData(100, 100, 1)]
    [InlineData(100, 620, 0)]
    [InlineData(1180, 100, 0)]
    public void ScreenPointsMapToTheWorldBeforeHitTesting(float sx, float sy, int clicks)
    {
        var obj = Obj("button", null, -540, 260);
        Sprite(obj, 40, 40);
        var count = obj.AddComponent<UiButton>().CountClicks();
        _w.Add(obj);

        _w.Host.Tap(new Vector2(sx, sy));

        Assert.Equal(clicks, count());
    }

    [Fact]
    public void AButtonThatIsTurnedOrScaledIsHitOnlyInsideItsRectangle()
    {
        var parent = Obj("parent", null, 100, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var obj = Obj("button", parent);
        obj.transform.localRotation = 90;
        Sprite(obj, 100, 20);            // 40 wide and 200 tall on screen after both
        obj.AddComponent<UiButton>();
        _w.Add(parent);

        Assert.NotNull(PickAt(100, 95));
        Assert.NotNull(PickAt(115, -95));
        Assert.Null(PickAt(125, 0));
        Assert.Null(PickAt(100, 105));
    }
}
