/*
 * Checks how the object tree combines local transforms into world positions, passes the active
 * flag down, searches for components, delays destruction and refuses circular parents. Objects
 * come from Obj, and tests that need a scene add their roots to a TestWorld. Frames run only when
 * a test calls the host, so the state between a request and the next frame can be checked.
 * Positions go through AssertNear because rotation leaves small rounding errors.
 */
using System.Numerics;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class SceneTreeTests
{
    // parent: position, rotation (degrees), scale; child local position; expected child world position.
    [Theory]
    [InlineData(100, 50, 0, 1, 1, 10, 20, 110, 70)]
    [InlineData(0, 0, 90, 1, 1, 10, 0, 0, 10)]
    [InlineData(0, 0, -90, 1, 1, 10, 0, 0, -10)]
    [InlineData(0, 0, 0, 2, 3, 10, 10, 20, 30)]
    [InlineData(100, 0, 90, 2, 2, 10, 0, 100, 20)]
    [InlineData(-30, 40, 180, 0.5, 0.5, 20, -10, -40, 45)]
    public void ChildWorldPositionGoesThroughParentPositionRotationAndScale(
        float px, float py, float rot, float sx, float sy, float cx, float cy, float wx, float wy)
    {
        // The child's offset is scaled first, then turned, then moved by the parent's position.
        // For the fifth row, (10, 0) doubles to (20, 0), turns by 90 degrees to (0, 20) and lands
        // at (100, 20).
        var parent = Obj("parent", null, px, py);
        parent.transform.localRotation = rot;
        parent.transform.localScale = new Vector3(sx, sy, 1);
        var child = Obj("child", parent, cx, cy);

        AssertNear(new Vector2(wx, wy), child.transform.position);
    }

    [Fact]
    public void WorldPositionFollowsChangesHigherUpAfterItWasRead()
    {
        var top = Obj("top");
        var mid = Obj("mid", top, 50, 0);
        var leaf = Obj("leaf", mid, 10, 0);
        // This read has to come before the changes: a value remembered here and not renewed would
        // make the checks below fail.
        AssertNear(new Vector2(60, 0), leaf.transform.position);

        top.transform.localRotation = 180;
        AssertNear(new Vector2(-60, 0), leaf.transform.position);

        // The scale of top stretches mid's offset as well as leaf's, so the whole distance of 60
        // doubles, not just the last 10.
        top.transform.localScale = new Vector3(2, 2, 1);
        AssertNear(new Vector2(-120, 0), leaf.transform.position);

        // Moving to a new parent takes the new parent's frame.
        var other = Obj("other", null, 0, 100);
        // The local position (10, 0) is kept, not the world position, so leaf jumps to (0, 100) +
        // (10, 0).
        leaf.SetParent(other);
        AssertNear(new Vector2(10, 100), leaf.transform.position);
    }

    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(90, 1, 30, -20)]
    [InlineData(45, 2, -70, 15)]
    [InlineData(-120, 0.5, 200, 200)]
    public void SettingWorldPositionUnderATurnedScaledParentReadsBack(float rot, float scale, float x, float y)
    {
        var parent = Obj("parent", null, 40, -25);
        parent.transform.localRotation = rot;
        parent.transform.localScale = new Vector3(scale, scale, 1);
        var child = Obj("child", parent);

        // Setting a world position has to undo the parent's frame. In the second row the offset
        // from the parent is (-10, 5), which turned back by 90 degrees gives a local position of
        // (5, 10).
        child.transform.position = new Vector3(x, y, 0);

        AssertNear(new Vector2(x, y), child.transform.position);
        // The child's own origin must map to the same point, so the position getter and
        // TransformPoint have to agree.
        AssertNear(new Vector2(x, y), child.transform.TransformPoint(Vector2.Zero));
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryParent()
    {
        var w = new TestWorld();
        var root = Obj("root");
        var mid = Obj("mid", root);
        var leaf = Obj("leaf", mid);
        w.Add(root);

        mid.SetActive(false);
        // Switching off a parent leaves the child's own flag alone, which is why switching mid on
        // again can restore the branch.
        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(root.activeInHierarchy);

        leaf.SetActive(false);
        mid.SetActive(true);
        Assert.False(leaf.activeInHierarchy);   // its own flag still holds it back
        leaf.SetActive(true);
        Assert.True(leaf.activeInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.activeInHierarchy);

        // Moving under an active parent brings it back.
        leaf.SetParent(null);
        // With no parent left only leaf's own flag counts, and that was set back to true above.
        Assert.True(leaf.activeInHierarchy);
        var hidden = Obj("hidden");
        hidden.SetActive(false);
        w.Add(hidden);
        leaf.SetParent(hidden);
        Assert.False(leaf.activeInHierarchy);
    }

    [Theory]
    [InlineData(false, "root,a,a1")]
    [InlineData(true, "root,a,a1,b,b1")]
    public void GetComponentsInChildrenSkipsInactiveBranchesUnlessAsked(bool includeInactive, string expected)
    {
        var root = Obj("root");
        var a = Obj("a", root);
        Obj("a1", a);
        var b = Obj("b", root);
        Obj("b1", b);
        // With a sprite on each object, the names found show exactly which objects the search
        // visited.
        foreach (var o in root.SelfAndDescendants()) o.AddComponent<UiSprite>();
        b.SetActive(false);
        new TestWorld().Add(root);

        var found = root.GetComponentsInChildren<UiSprite>(includeInactive);

        // The joined string checks order too: a parent comes before its children, and one branch
        // is finished before the next. b1 drops out through b, since its own flag is still true.
        Assert.Equal(expected, string.Join(",", found.Select(s => s.gameObject.Name)));
    }

    [Fact]
    public void GetComponentsInChildrenOfAnInactiveObjectFindsNothingUnlessAsked()
    {
        var root = Obj("root");
        root.AddComponent<UiSprite>();
        Obj("child", root).AddComponent<UiSprite>();
        root.SetActive(false);

        // The starting object is held to the same rule as its descendants, so an inactive root
        // hides the active child too.
        Assert.Empty(root.GetComponentsInChildren<UiSprite>());
        Assert.Equal(2, root.GetComponentsInChildren<UiSprite>(includeInactive: true).Count);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameThenRemovesTheWholeSubtree()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var root = Obj("root");
        var doomed = Obj("doomed", root);
        var inner = Obj("inner", doomed);
        doomed.AddComponent(new Recorder { Log = log, Tag = "doomed" });
        inner.AddComponent(new Recorder { Log = log, Tag = "inner" });
        w.Add(root);
        w.Host.Frame();
        log.Clear();

        doomed.Destroy();
        // Destroy only files a request: until the frame runs, the object keeps its place in the
        // tree and gets no destroy call.
        Assert.Contains(doomed, root.Children);
        Assert.False(doomed.IsDestroyed);
        Assert.DoesNotContain(log, l => l.Contains("destroy"));

        w.Host.Frame();
        Assert.DoesNotContain(doomed, root.Children);
        Assert.True(doomed.IsDestroyed);
        Assert.True(inner.IsDestroyed);
        Assert.Contains("doomed.destroy@2", log);
        Assert.Contains("inner.destroy@2", log);
        // It still had its last frame before going.
        Assert.Contains("doomed.update@2", log);

        log.Clear();
        // Only the destroyed objects carried recorders, so any entry here would mean one of them
        // is still being called.
        w.Host.Frames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyingARootRemovesItFromTheScene()
    {
        var w = new TestWorld();
        var root = w.Add(Obj("root"));
        root.Destroy();
        Assert.Contains(root, w.Scene.Roots);
        w.Host.Frame();
        Assert.DoesNotContain(root, w.Scene.Roots);
    }

    [Fact]
    public void ParentingIntoItselfOrItsOwnDescendantThrows()
    {
        var root = Obj("root");
        var mid = Obj("mid", root);
        var leaf = Obj("leaf", mid);

        // Hanging root under leaf would close a loop root, mid, leaf, root, and walks up or down
        // the tree would not end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
        // Nothing moved.
        Assert.Null(root.Parent);
        // The refusal must come before any link is changed, so both ends of the existing links are
        // checked.
        Assert.Same(mid, leaf.Parent);
        Assert.Equal([mid], root.Children);
    }

    private static void AssertNear(Vector2 expected, Vector3 actual) => AssertNear(expected, new Vector2(actual.X, actual.Y));

    /// <summary>
    /// Compares by distance, so errors in x and y count together against one limit of a thousandth
    /// of a unit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
