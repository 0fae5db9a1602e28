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
    /// <summary>The picture this frame shows; null while the character is drawn part by part.</summary>
    public PicturePhase? Current;

    private readonly PicturePhase?[] _phases = new PicturePhase?[MaxPhases];
    private int _used;

    /// <summary>The picture of this look at this fraction of a pixel, or null when none is drawn yet.</summary>
    public PicturePhase? Find(float scale, in Matrix3x2 m, float alpha, Vector2 phase)
    {
        foreach (var p in _phases)
        {
            if (p is null || p.Phase != phase || !p.Matches(Owner, Entries.Count, scale, m, alpha)) continue;
            p.Used = ++_used;
            return p;
        }
        return null;
    }

    /// <summary>A picture of this look at another fraction of a pixel, half a pixel off at most; null when none.</summary>
    public PicturePhase? Near(float scale, in Matrix3x2 m, float alpha)
    {
        foreach (var p in _phases)
            if (p is not null && p.Matches(Owner, Entries.Count, scale, m, alpha)) return p;
        return null;
    }

    /// <summary>The picture to draw this look at this fraction of a pixel into: a free one, else the one used longest ago.</summary>
    public PicturePhase Take(float scale, in Matrix3x2 m, float alpha, Vector2 phase)
    {
        PicturePhase? oldest = null;
        for (var i = 0; i < MaxPhases; i++)
        {
            var p = _phases[i];
            if (p is null)
            {
                oldest = _phases[i] = new PicturePhase();
                break;
            }
            // The picture on show until this one is drawn stays, while another can go.
            if (p == Current) continue;
            if (oldest is null || p.Used < oldest.Used) oldest = p;
        }
        oldest ??= _phases[0]!;
        oldest.Used = ++_used;
        oldest.Phase = phase;
        oldest.Remember(Owner, Entries.Count, scale, m, alpha);
        return oldest;
    }

    public void Free()
    {
        foreach (var p in _phases) p?.Free();
        Array.Clear(_phases);
        Current = null;
    }
}

/// <summary>
/// One picture of a character: a plain texture that the parts were drawn into through a borrowed
/// frame buffer, shown as it is. Nothing is read back: the parts' extent is already within a few
/// per cent of what they cover, and a read-back waits for the drawing to finish.
/// </summary>
internal sealed class PicturePhase
{
    public Texture2D Texture;
    public bool Loaded;
    public int Width, Height;
    /// <summary>Window pixels from the root's point to the picture's top-left, when it was drawn.</summary>
    public Vector2 Offset;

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
