/*
 * Checks the grid, slider and toggle controls inside a TestWorld. Each test builds a small tree
 * with the helpers imported from TestWorld, adds its root to the world, and then runs frames or
 * sends taps and drags through w.Host. The results are read back as local positions, control
 * values, checkmark states and counts of Changed events.
 */
using System.Globalization;
using System.Numerics;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class GridTests
{
    // Five children 50 x 40, the third one inactive; expected positions of the others, in order.
    [Theory]
    [InlineData(GridArrangement.Horizontal, 2, true, "0,0 50,0 0,-40 50,-40")]
    [InlineData(GridArrangement.Horizontal, 3, true, "0,0 50,0 100,0 0,-40")]
    [InlineData(GridArrangement.Horizontal, 0, true, "0,0 50,0 100,0 150,0")]
    [InlineData(GridArrangement.Vertical, 2, true, "0,0 0,-40 50,0 50,-40")]
    [InlineData(GridArrangement.Vertical, 3, true, "0,0 0,-40 0,-80 50,0")]
    [InlineData(GridArrangement.Vertical, 0, true, "0,0 0,-40 0,-80 0,-120")]
    [InlineData(GridArrangement.Horizontal, 2, false, "0,0 50,0 0,-40 50,-40 0,-80")]
    public void RepositionLaysOutShownChildrenInLines(GridArrangement arrangement, int maxPerLine, bool hideInactive, string expected)
    {
        var w = new TestWorld();
        var gridObj = Obj("grid", null, 300, 100);
        // With two in a line, shown child 3 (from zero) goes to column 3 % 2 = 1 and row 3 / 2 =
        // 1, which is (50, -40), as rows go downwards. Vertical fills columns first, and a
        // maxPerLine of 0 keeps everything in one line. The positions are local, so the grid's own
        // place at (300, 100) does not enter.
        gridObj.AddComponent(new UiGrid { arrangement = arrangement, maxPerLine = maxPerLine, cellWidth = 50, cellHeight = 40, hideInactive = hideInactive });
        // Everyone starts at -999, so a child that the grid has not moved can be told from one
        // placed at 0.
        var children = Enumerable.Range(0, 5).Select(i => Obj("c" + i, gridObj, -999, -999)).ToList();
        children[2].SetActive(false);
        children[4].transform.localPosition = new Vector3(-999, -999, 7);
        w.Add(gridObj);

        w.Host.Frame();   // lays out at start

        // When inactive children are not hidden they take a cell as well, which pushes the last
        // child on to (0, -80).
        var shown = hideInactive ? children.Where(c => c.activeSelf) : children;
        Assert.Equal(expected, string.Join(" ", shown.Select(c => Fmt(c.transform.localPosition))));
        // The hidden child keeps its old position, and the child after it moves into the cell it
        // would have had.
        if (hideInactive) Assert.Equal(new Vector3(-999, -999, 0), children[2].transform.localPosition);
        Assert.Equal(7, children[4].transform.localPosition.Z);   // depth is kept
    }

    [Fact]
    public void RepositionNowLaysOutAgainAtTheNextFrameWithoutTheChildrenBeingDestroyed()
    {
        var w = new TestWorld();
        var gridObj = Obj("grid");
        var grid = (UiGrid)gridObj.AddComponent(new UiGrid { maxPerLine = 2, cellWidth = 10, cellHeight = 10 });
        var children = Enumerable.Range(0, 4).Select(i => Obj("c" + i, gridObj)).ToList();
        w.Add(gridObj);
        w.Host.Frame();

        children[0].Destroy();
        // Before the destruction the last three children stand at (10,0), (0,-10) and (10,-10);
        // the new layout moves each of them up by one cell.
        grid.repositionNow = true;
        w.Host.Frame();

        Assert.Equal("0,0 10,0 0,-10", string.Join(" ", children.Skip(1).Select(c => Fmt(c.transform.localPosition))));
        // The grid clears the flag itself, so one request gives one layout.
        Assert.False(grid.repositionNow);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on machines set to a decimal comma, where the
    /// comparison would otherwise fail.
    /// </summary>
    private static string Fmt(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##},{p.Y:0.##}");
}

public sealed class SliderTests
{
    // Where along the bar the press lands (0..1), number of steps, expected value.
    [Theory]
    [InlineData(0.25f, 0, 0.25f)]
    [InlineData(0.8f, 0, 0.8f)]
    [InlineData(0.0f, 0, 0.0f)]
    [InlineData(1.0f, 0, 1.0f)]
    [InlineData(0.3f, 5, 0.25f)]
    [InlineData(0.4f, 5, 0.5f)]
    [InlineData(0.9f, 3, 1.0f)]
    [InlineData(0.2f, 3, 0.0f)]
    public void PressingAlongTheBarSetsTheValueThere(float along, int steps, float expected)
    {
        var w = new TestWorld();
        var parent = Obj("parent", null, -100, 50);
        // The moved and enlarged parent makes the slider map the pointer into its own space;
        // reading the position straight off the screen would give wrong values.
        parent.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        var sliderObj = Obj("slider", parent, 40, 0);
        Sprite(sliderObj, 200, 20);
        var thumb = Obj("thumb", sliderObj);
        var slider = (UiSlider)sliderObj.AddComponent(new UiSlider { numberOfSteps = steps, thumb = thumb });
        w.Add(parent);
        w.Host.Frame();
        var changes = 0;
        slider.Changed += _ => changes++;

        // The far edges are exactly on the rectangle; nudge them inside.
        var x = Math.Clamp(along, 0.001f, 0.999f);
        // For 0.25 the local point is x = -50. The slider's offset of 40 makes that -10 in the
        // parent, and scale and offset make it -100 + 1.5 * -10 = -115 in the world.
        var at = sliderObj.transform.TransformPoint(new Vector2(-100 + 200 * x, 0));
        w.Host.Tap(Screen(at.X, at.Y));

        // n steps allow multiples of 1 / (n - 1): with 5 steps 0.3 goes to 0.25 and 0.4 to 0.5,
        // while 0 steps leaves the value free. Two decimals absorb the nudge of 0.001.
        Assert.Equal(expected, slider.value, 2);
        // The thumb moves in the slider's own space, so 0.25 puts it at -50 whatever the parent's
        // scale.
        Assert.Equal(-100 + 200 * slider.value, thumb.transform.localPosition.X, 2);
        // A press that leaves the value at 1 raises no event, and any other raises exactly one for
        // press and release together.
        Assert.Equal(slider.value == 1f ? 0 : 1, changes);   // it starts full
    }

    [Fact]
    public void DraggingTheThumbAlongTheBarFollowsThePointer()
    {
        var w = new TestWorld();
        var sliderObj = Obj("slider");
        Sprite(sliderObj, 200, 20);
        var slider = (UiSlider)sliderObj.AddComponent(new UiSlider());
        w.Add(sliderObj);

        // The release at x = 60 is (60 + 100) / 200 = 0.8 along the bar. Its y of 5 is still
        // within the bar's half height of 10.
        w.Host.Drag(Screen(-80, 0), Screen(60, 5), 0.2);

        Assert.Equal(0.8f, slider.value, 2);
    }
}

public sealed class ToggleTests
{
    /// <summary>
    /// Builds one 50 x 50 toggle with a child object as its checkmark. Group 0 stands for a toggle
    /// on its own; equal numbers above that tie toggles together.
    /// </summary>
    private static (UiToggle toggle, GameObject check, UiSprite sprite) Make(GameObject parent, string name, float x, int group, bool on = false)
    {
        var obj = Obj(name, parent, x, 0);
        var sprite = Sprite(obj, 50, 50);
        var check = Obj("check", obj);
        var toggle = (UiToggle)obj.AddComponent(new UiToggle { group = group, checkmark = check });
        // Sets the start state without raising Changed, and brings the checkmark in line with it.
        toggle.Set(on, notify: false);
        return (toggle, check, sprite);
    }

    [Fact]
    public void AClickFlipsALoneToggleAndItsCheckmark()
    {
        var w = new TestWorld();
        var root = Obj("root");
        var (toggle, check, sprite) = Make(root, "t", 0, 0);
        w.Add(root);
        var changes = 0;
        toggle.Changed += _ => changes++;
        Assert.False(check.activeSelf);

        w.Host.Tap(sprite);
        Assert.True(toggle.value);
        Assert.True(check.activeSelf);

        w.Host.Tap(sprite);
        Assert.False(toggle.value);
        Assert.False(check.activeSelf);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void AGroupKeepsExactlyOneOn()
    {
        var w = new TestWorld();
        var root = Obj("root");
        var items = new[] { Make(root, "a", -100, 1, on: true), Make(root, "b", 0, 1), Make(root, "c", 100, 1) };
        // Another group is left alone.
        var other = Make(root, "other", 200, 2, on: true);
        w.Add(root);

        // Joins the names of all toggles that are on, so two at once would read "ab" and none
        // would be empty; one comparison proves that exactly one is on.
        string On() => string.Concat(items.Where(i => i.toggle.value).Select(i => i.toggle.gameObject.Name));
        string Checks() => string.Concat(items.Where(i => i.check.activeSelf).Select(i => i.toggle.gameObject.Name));
        Assert.Equal("a", On());

        // The second tap on b hits a toggle that is already on. In a group that must not switch it
        // off, unlike the lone toggle above.
        foreach (var (tap, expected) in new[] { (1, "b"), (1, "b"), (2, "c"), (0, "a") })
        {
            w.Host.Tap(items[tap].sprite);
            Assert.Equal(expected, On());
            Assert.Equal(expected, Checks());
        }
        Assert.True(other.toggle.value);
    }
}
