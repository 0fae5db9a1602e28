using System.Numerics;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Ui;

/// <summary>
/// The order in which widgets stand on screen: by their panel's sorting order, then the panel's
/// depth, then the panel itself, then the widget's depth, then tree order. Hit testing walks it from the top; the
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
        /// <summary>The button at or above the widget, whose pressed and disabled looks it shares.</summary>
        public UiButton? Button;
        /// <summary>A panel at or above the widget lets the pointer through (<see cref="UiPanel.ignoresPointer"/>).</summary>
        public bool IgnoresPointer;
        /// <summary>The nearest marked subtree the widget belongs to, drawn as one picture by a host that can.</summary>
        public RenderCache? Cache;
    }

    /// <summary>One shown sprite renderer; they sort by layer, order, then depth (greater z further back).</summary>
    public struct RendererEntry
    {
        public SpriteRenderer Renderer;
        public int Layer;
        public float Z;
        public int TreeIndex;
        public float Alpha;
        public int Clip;
        /// <summary>The nearest marked subtree the renderer belongs to, drawn as one picture by a host that can.</summary>
        public RenderCache? Cache;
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
        public readonly List<RendererEntry> Renderers = new();
        internal readonly Stack<(GameObject obj, int child, Context context)> Stack = new();
        internal int PanelCount;

        public bool Clipped(in Entry e, Vector2 world)
        {
            for (var c = e.Clip; c >= 0; c = Clips[c].Parent)
                if (!Clips[c].Panel.ClipContains(world)) return true;
            return false;
        }
    }

    internal struct Context
    {
        public UiPanel? Panel;
        public int PanelIndex;
        public float Alpha;
        public int Clip;
        public UiButton? Button;
        public RenderCache? Cache;
        public bool IgnoresPointer;
    }

    /// <summary>Sorting layers by name; an unknown name sorts with the default layer.</summary>
    public static readonly List<string> SortingLayers = ["Default"];

    private static readonly Comparison<RendererEntry> CompareRenderers = (a, b) =>
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
    };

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
        into.Renderers.Clear();
        into.PanelCount = 0;
        var tree = 0;
        foreach (var root in roots) Walk(root, into, ref tree);
        into.Entries.Sort(Compare);
        if (into.Renderers.Count > 1) into.Renderers.Sort(CompareRenderers);
    }

    private static void Walk(GameObject root, Buffer buf, ref int tree)
    {
        if (!root.activeInHierarchy || root.DestroyPending) return;
        var stack = buf.Stack;
        stack.Clear();
        Visit(root, new Context { PanelIndex = -1, Alpha = 1f, Clip = -1 }, buf, ref tree);
        while (stack.Count > 0)
        {
            var (obj, child, context) = stack.Pop();
            if (child >= obj.Children.Count) continue;
            stack.Push((obj, child + 1, context));
            var next = obj.Children[child];
            if (next.activeSelf && !next.DestroyPending) Visit(next, context, buf, ref tree);
        }
    }

    private static void Visit(GameObject obj, Context ctx, Buffer buf, ref int tree)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiPanel p when ctx.Panel != p:
                    ctx.Panel = p;
                    ctx.PanelIndex = buf.PanelCount++;
                    ctx.Alpha *= p.alpha;
                    ctx.IgnoresPointer |= p.ignoresPointer;
                    if (p.clipping != Clipping.None)
                    {
                        buf.Clips.Add(new ClipEntry { Panel = p, Parent = ctx.Clip });
                        ctx.Clip = buf.Clips.Count - 1;
                    }
                    break;
                case UiButton b:
                    ctx.Button = b;
                    break;
                case RenderCache cache:
                    ctx.Cache = cache;
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Widget w:
                    buf.Entries.Add(new Entry
                    {
                        Widget = w,
                        Panel = ctx.Panel,
                        PanelSortingOrder = ctx.Panel?.sortingOrder ?? 0,
                        PanelDepth = ctx.Panel?.depth ?? 0,
                        PanelIndex = ctx.PanelIndex,
                        TreeIndex = tree++,
                        Alpha = ctx.Alpha * w.color.a,
                        Clip = ctx.Clip,
                        Button = ctx.Button,
                        IgnoresPointer = ctx.IgnoresPointer,
                        Cache = ctx.Cache,
                    });
                    break;
                case SpriteRenderer r:
                    var layer = SortingLayers.IndexOf(r.sortingLayerName);
                    buf.Renderers.Add(new RendererEntry
                    {
                        Renderer = r,
                        Layer = layer < 0 ? 0 : layer,
                        Z = r.transform.position.Z,
                        TreeIndex = tree++,
                        Alpha = ctx.Alpha * r.color.a,
                        Clip = ctx.Clip,
                        Cache = ctx.Cache,
                    });
                    break;
            }
        }
        buf.Stack.Push((obj, 0, ctx));
    }
}
