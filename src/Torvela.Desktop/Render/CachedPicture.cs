using System.Numerics;
using Raylib_cs;
using Torvela.Platform.Scene;

namespace Torvela.Desktop.Render;

/// <summary>
/// A character drawn once into an off-screen target, with what it was drawn from: stale when the
/// marker's version, the number of parts, the root's turn and scale, the window's scale or the
/// opacity differ. The picture's top-left is kept relative to the root, so moving the character
/// moves the picture.
/// </summary>
internal sealed class CachedPicture
{
    public readonly RenderCache Owner;
    public RenderTexture2D Target;
    public bool Loaded;
    /// <summary>What the target holds cut to its coverage, right side up, and where that sits in the target.</summary>
    public Texture2D Shown;
    public bool HasShown;
    public Vector2 ShownAt;
    public int Width, Height;
    /// <summary>Window pixels from the root's point to the picture's top-left, when it was drawn.</summary>
    public Vector2 Offset;

    public CachedPicture(RenderCache owner) => Owner = owner;

    public int Version = -1, Parts;
    public float Scale, M11, M12, M21, M22, Alpha;

    /// <summary>This frame's parts: indices into the renderer list, bottom first.</summary>
    public readonly List<int> Entries = new();
    public int Seen;
    /// <summary>The root's height in the world this frame: the higher, the further back.</summary>
    public float Depth;

    public bool Matches(RenderCache cache, float scale, in Matrix3x2 m, float alpha) =>
        Loaded && Version == cache.version && Parts == Entries.Count && Scale == scale
        && M11 == m.M11 && M12 == m.M12 && M21 == m.M21 && M22 == m.M22 && Alpha == alpha;

    public void Remember(RenderCache cache, float scale, in Matrix3x2 m, float alpha)
    {
        Version = cache.version;
        Parts = Entries.Count;
        Scale = scale;
        (M11, M12, M21, M22) = (m.M11, m.M12, m.M21, m.M22);
        Alpha = alpha;
    }

    /// <summary>Makes sure the target is exactly <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Size(int width, int height)
    {
        if (Loaded && Width == width && Height == height) return;
        Free();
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
