using System.Numerics;
using Raylib_cs;
using Torvela.Platform.Scene;

namespace Torvela.Desktop.Render;

/// <summary>
/// A character drawn into a picture of its own, one for its look: moving it (the world scrolling,
/// a walk, a hop) only moves the picture, to the nearest whole pixel. A picture is stale when the
/// marker's version, the number of parts, the root's turn and scale, the window's scale or the
/// opacity differ; the stale one stays on show until its successor is drawn.
/// </summary>
internal sealed class CachedPicture(RenderCache owner)
{
    public readonly RenderCache Owner = owner;
    /// <summary>This frame's parts: indices into the renderer list (the widget list, for a picture of widgets), bottom first.</summary>
    public readonly List<int> Entries = new();
    public int Seen;
    /// <summary>The root's height in the world this frame: the higher, the further back.</summary>
    public float Depth;
    /// <summary>The picture this frame shows; null while none is drawn yet (the character is left out).</summary>
    public KeptPicture? Current;

    private KeptPicture? _spare;

    /// <summary>Whether <see cref="Current"/> shows the look the parts have now.</summary>
    public bool Fresh(float scale, in Matrix3x2 m, float alpha) => Current is { } c && c.Matches(Owner, Entries.Count, scale, m, alpha);

    /// <summary>Makes a picture of this look current, to be drawn now; the one it replaces is kept for the next.</summary>
    public KeptPicture Take(float scale, in Matrix3x2 m, float alpha)
    {
        var next = _spare ?? new KeptPicture();
        _spare = Current;
        next.Remember(Owner, Entries.Count, scale, m, alpha);
        Current = next;
        return next;
    }

    public void Free()
    {
        Current?.Free();
        _spare?.Free();
        Current = _spare = null;
    }
}

/// <summary>
/// One picture of a character: a plain texture that the parts were drawn into through a borrowed
/// frame buffer, shown as it is. Nothing is read back: the parts' extent is already within a few
/// per cent of what they cover, and a read-back waits for the drawing to finish.
/// </summary>
internal sealed class KeptPicture
{
    public Texture2D Texture;
    public bool Loaded;
    public int Width, Height;
    /// <summary>Window pixels from the root's point to the picture's top-left, when it was drawn.</summary>
    public Vector2 Offset;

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

    /// <summary>Makes sure the texture is exactly <paramref name="width"/> x <paramref name="height"/>.</summary>
    public unsafe void Size(int width, int height)
    {
        if (Loaded && Width == width && Height == height) return;
        Free();
        Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Width = width;
        Height = height;
        Loaded = true;
    }

    public void Free()
    {
        if (Loaded) Rlgl.UnloadTexture(Texture.Id);
        Loaded = false;
    }
}
