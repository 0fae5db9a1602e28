using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Desktop.Render;

/// <summary>
/// The pictures of marked subtrees, kept from one frame to the next, and for each renderer (or, in
/// a cache of widget pictures, each widget) of this frame the picture it belongs to and the picture
/// drawn in its place. A subtree not drawn in a frame
/// gives its picture back.
/// </summary>
internal sealed class PictureCache
{
    private readonly Dictionary<RenderCache, CachedPicture> _pictures = new();
    private readonly List<CachedPicture?> _pictureOf = new();
    // For each renderer the picture drawn in its place: the pictures take their bottom parts' places, by height.
    private readonly List<CachedPicture?> _drawAt = new();
    private readonly List<CachedPicture> _current = new();
    private readonly List<CachedPicture> _byHeight = new();
    private static readonly Comparison<CachedPicture> FurtherBackFirst = (a, b) =>
    {
        var c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Entries[0].CompareTo(b.Entries[0]);
    };
    private int _frame;

    /// <summary>How many marked subtrees have a picture kept for them.</summary>
    public int Count => _pictures.Count;

    /// <summary>The pictures of this frame, once <see cref="Gather"/> has found them.</summary>
    public IReadOnlyList<CachedPicture> Current => _current;

    /// <summary>The picture renderer <paramref name="index"/> of this frame belongs to, or null.</summary>
    public CachedPicture? PictureOf(int index) => _pictureOf[index];

    /// <summary>The picture drawn in the place of renderer <paramref name="index"/>, or null.</summary>
    public CachedPicture? DrawnAt(int index) => _drawAt[index];

    /// <summary>Forgets the last frame's renderers.</summary>
    public void ForgetRenderers()
    {
        _pictureOf.Clear();
        _drawAt.Clear();
    }

    /// <summary>Gives each of this frame's renderers under a marked subtree to that subtree's picture.</summary>
    public void Gather(List<UiDrawOrder.RendererEntry> renderers)
    {
        _frame++;
        for (var i = 0; i < renderers.Count; i++) Add(i, renderers[i].Cache);
        Gathered();
    }

    /// <summary>Gives each of this frame's widgets under a marked subtree to that subtree's picture.</summary>
    public void Gather(List<UiDrawOrder.Entry> widgets)
    {
        _frame++;
        for (var i = 0; i < widgets.Count; i++) Add(i, widgets[i].Cache);
        Gathered();
    }

    private void Add(int i, RenderCache? cache)
    {
        if (cache is null)
        {
            _pictureOf.Add(null);
            return;
        }
        if (!_pictures.TryGetValue(cache, out var picture))
        {
            picture = new CachedPicture(cache);
            _pictures[cache] = picture;
        }
        if (picture.Seen != _frame)
        {
            picture.Seen = _frame;
            picture.Entries.Clear();
        }
        picture.Entries.Add(i);
        _pictureOf.Add(picture);
    }

    private void Gathered()
    {
        _current.Clear();
        foreach (var picture in _pictures.Values)
            if (picture.Seen == _frame) _current.Add(picture);
    }

    /// <summary>Decides in whose place each of this frame's pictures is drawn.</summary>
    public void Place(List<UiDrawOrder.RendererEntry> renderers)
    {
        // Whole characters cannot interleave their parts, so the one standing lower goes in front,
        // as their parts' depths mean to; each takes the place of one of their bottom parts.
        _byHeight.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var picture = _pictureOf[i];
            _drawAt.Add(null);
            // One drawn part by part this frame keeps its parts' own places.
            if (picture?.Current is null || picture.Entries[0] != i) continue;
            picture.Depth = picture.Owner.transform.WorldMatrix.M32;
            _byHeight.Add(picture);
        }
        _byHeight.Sort(FurtherBackFirst);
        var next = 0;
        for (var i = 0; i < renderers.Count; i++)
            if (_pictureOf[i] is { Current: not null } picture && picture.Entries[0] == i) _drawAt[i] = _byHeight[next++];
    }

    /// <summary>Frees the picture of every subtree not drawn this frame (hidden, destroyed).</summary>
    public void FreeUnseen()
    {
        foreach (var (cache, picture) in _pictures)
        {
            if (picture.Seen == _frame) continue;
            picture.Free();
            _pictures.Remove(cache);
        }
    }
}
