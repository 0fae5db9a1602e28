using System.Numerics;
using Raylib_cs;
using Torvela.Platform.Scene;

namespace Torvela.Desktop.Render;

/// <summary>
/// A character drawn into pictures of its own: one for each half pixel its root has stood at (four
/// at most), so that the picture's pixels are the ones the parts would give there. A picture is stale when the marker's version, the number of parts, the
/// root's turn and scale, the window's scale or the opacity differ.
/// </summary>
internal sealed class CachedPicture(RenderCache owner)
{
    private const int MaxPhases = 4;

    public readonly RenderCache Owner = owner;
    /// <summary>This frame's parts: indices into the renderer list, bottom first.</summary>
    public readonly List<int> Entries = new();
    public int Seen;
    /// <summary>The root's height in the world this frame: the higher, the further back.</summary>
    public float Depth;
    /// <summary>The picture this frame shows.</summary>
    public PicturePhase? Current;

    private readonly PicturePhase?[] _phases = new PicturePhase?[MaxPhases];
    private int _used;

    /// <summary>The picture for this look at this fraction of a pixel; <paramref name="fresh"/> when it must be drawn.</summary>
    public PicturePhase For(float scale, in Matrix3x2 m, float alpha, Vector2 phase, out bool fresh)
    {
        PicturePhase? oldest = null;
        for (var i = 0; i < MaxPhases; i++)
        {
            var p = _phases[i];
            if (p is null)
            {
                p = _phases[i] = new PicturePhase();
                oldest = p;
                break;
            }
            if (p.Phase == phase && p.Matches(Owner, Entries.Count, scale, m, alpha))
            {
                p.Used = ++_used;
                fresh = false;
                return p;
            }
            if (oldest is null || p.Used < oldest.Used) oldest = p;
        }
        oldest!.Used = ++_used;
        oldest.Phase = phase;
        oldest.Remember(Owner, Entries.Count, scale, m, alpha);
        fresh = true;
        return oldest;
    }

    public void Free()
    {
        foreach (var p in _phases) p?.Free();
        Array.Clear(_phases);
    }
}

/// <summary>One picture of a character: the target it was drawn in, and that cut to its coverage.</summary>
internal sealed class PicturePhase
{
    public RenderTexture2D Target;
    public bool Loaded;
    public int Width, Height;
    /// <summary>Window pixels from the root's point to the picture's top-left, when it was drawn.</summary>
    public Vector2 Offset;
    /// <summary>What the target holds cut to its coverage, right side up, and where that sits in the target.</summary>
    public Texture2D Shown;
    public bool HasShown;
    public Vector2 ShownAt;

    public Vector2 Phase = new(-1, -1);
    public int Used;
    private int _version = -1, _parts;
    private float _scale, _m11, _m12, _m21, _m22, _alpha;

    public bool Matches(RenderCache cache, int parts, float scale, in Matrix3x2 m, float alpha) =>
        Loaded && _version == cache.version && _parts == parts && _scale == scale
        && _m11 == m.M11 && _m12 == m.M12 && _m21 == m.M21 && _m22 == m.M22 && _alpha == alpha;

    public void Remember(RenderCache cache, int parts, float scale, in Matrix3x2 m, float alpha)
    {
        _version = cache.version;
        _parts = parts;
        _scale = scale;
        (_m11, _m12, _m21, _m22) = (m.M11, m.M12, m.M21, m.M22);
        _alpha = alpha;
    }

    /// <summary>Makes sure the target is exactly <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Size(int width, int height)
    {
        if (Loaded && Width == width && Height == height) return;
        if (Loaded) Raylib.UnloadRenderTexture(Target);
        Target = Raylib.LoadRenderTexture(width, height);
        Width = width;
        Height = height;
        Loaded = true;
    }

    /// <summary>
    /// Reads the target back once and keeps only its covered part: filling the window is what
    /// costs, and a part's sprite is mostly clear round the edges.
    /// </summary>
    public void Trim()
    {
        FreeShown();
        var image = Raylib.LoadImageFromTexture(Target.Texture);
        // Render targets come back upside down.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var covered = Raylib.GetImageAlphaBorder(image, 0f);
        if (covered.Width >= 1 && covered.Height >= 1)
        {
            Raylib.ImageCrop(ref image, covered);
            Shown = Raylib.LoadTextureFromImage(image);
            ShownAt = new Vector2(covered.X, covered.Y);
            HasShown = true;
        }
        Raylib.UnloadImage(image);
    }

    private void FreeShown()
    {
        if (HasShown) Raylib.UnloadTexture(Shown);
        HasShown = false;
    }

    public void Free()
    {
        FreeShown();
        if (Loaded) Raylib.UnloadRenderTexture(Target);
        Loaded = false;
    }
}
