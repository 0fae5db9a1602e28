using System.Numerics;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Input;

/// <summary>
/// The order in which widgets stand on screen: by their panel's sorting order, then the panel's
/// depth, then the widget's depth, then tree order. Hit testing walks it from the top; the
/// renderer draws it from the bottom.
/// </summary>
public static class UiDrawOrder
{
    /// <summary>One shown widget with the panel it draws in and the clip panels above it.</summary>
    public struct Entry
    {
        public Widget Widget;
        public UiPanel? Panel;
        public int PanelSortingOrder;
        public int PanelDepth;
        public int PanelIndex;
        public int TreeIndex;
        public float Alpha;
        /// <summary>Index into the clip list of the innermost clipping panel, or -1.</summary>
        public int Clip;
    }

    /// <summary>A clipping panel and the one above it, so that nested clips all apply.</summary>
    public struct ClipEntry
    {
        public UiPanel Panel;
        public int Parent;
    }

    public sealed class Buffer
    {
        public readonly List<Entry> Entries = new();
        public readonly List<ClipEntry> Clips = new();
        internal readonly Stack<(GameObject obj, int child, UiPanel? panel, int panelIndex, float alpha, int clip)> Stack = new();
        internal int PanelCount;

        public bool Clipped(in Entry e, Vector2 world)
        {
            for (var c = e.Clip; c >= 0; c = Clips[c].Parent)
                if (!Clips[c].Panel.ClipContains(world)) return true;
            return false;
        }
    }

    private static readonly Comparison<Entry> Compare = (a, b) =>
    {
        var c = a.PanelSortingOrder.CompareTo(b.PanelSortingOrder);
        if (c != 0) return c;
        c = a.PanelDepth.CompareTo(b.PanelDepth);
        if (c != 0) return c;
        c = a.PanelIndex.CompareTo(b.PanelIndex);
        if (c != 0) return c;
        c = a.Widget.depth.CompareTo(b.Widget.depth);
        return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
    };

    /// <summary>Collects every shown widget under the roots into <paramref name="into"/>, bottom first.</summary>
    public static void Collect(IReadOnlyList<GameObject> roots, Buffer into)
    {
        into.Entries.Clear();
        into.Clips.Clear();
        into.PanelCount = 0;
        var tree = 0;
        foreach (var root in roots) Walk(root, into, ref tree);
        into.Entries.Sort(Compare);
    }

    private static void Walk(GameObject root, Buffer buf, ref int tree)
    {
        if (!root.activeInHierarchy) return;
        var stack = buf.Stack;
        stack.Clear();
        Visit(root, null, -1, 1f, -1, buf, ref tree);
        while (stack.Count > 0)
        {
            var (obj, child, panel, panelIndex, alpha, clip) = stack.Pop();
            if (child >= obj.Children.Count) continue;
            stack.Push((obj, child + 1, panel, panelIndex, alpha, clip));
            var next = obj.Children[child];
            if (next.activeSelf && !next.DestroyPending) Visit(next, panel, panelIndex, alpha, clip, buf, ref tree);
        }
    }

    private static void Visit(GameObject obj, UiPanel? panel, int panelIndex, float alpha, int clip, Buffer buf, ref int tree)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiPanel p)
            {
                panel = p;
                panelIndex = buf.PanelCount++;
                alpha *= p.alpha;
                if (p.clipping != Clipping.None)
                {
                    buf.Clips.Add(new ClipEntry { Panel = p, Parent = clip });
                    clip = buf.Clips.Count - 1;
                }
                break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w) continue;
            buf.Entries.Add(new Entry
            {
                Widget = w,
                Panel = panel,
                PanelSortingOrder = panel?.sortingOrder ?? 0,
                PanelDepth = panel?.depth ?? 0,
                PanelIndex = panelIndex,
                TreeIndex = tree++,
                Alpha = alpha * w.color.a,
                Clip = clip,
            });
        }
        buf.Stack.Push((obj, 0, panel, panelIndex, alpha, clip));
    }
}
