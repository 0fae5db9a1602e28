/*
 * Hands out GPU textures from two caches with different lifetimes. For uploads a run-time picture
 * on first request, overwrites that texture when the picture's version changes, and marks the
 * picture as used. EndFrame then frees the pictures not requested since its previous call, so it
 * belongs after a frame's drawing. Textures loaded by Named stay until Dispose.
 */
using Raylib_cs;
using Torvela.Platform.Logging;
using Torvela.Platform.Seams;

namespace Torvela.Desktop.Render;

/// <summary>
/// Textures for pictures: those made at run time (uploaded again when their version changes) and
/// packaged images by name ("Textures/NAME.png").
/// </summary>
public sealed class TextureCache(IResources resources, Logger log) : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two pictures with equal content still get separate textures.
    /// </summary>
    private readonly Dictionary<Picture, (Texture2D texture, int version)> _pictures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a failed load, so that name is neither read nor logged again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _named = new(StringComparer.Ordinal);
    private readonly List<Picture> _unused = new();
    private readonly HashSet<Picture> _usedThisFrame = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D For(Picture picture)
    {
        _usedThisFrame.Add(picture);
        if (_pictures.TryGetValue(picture, out var known))
        {
            if (known.version == picture.Version) return known.texture;
            // Overwrites the texture in place, so the pixels must still fit the width and height
            // of the first upload.
            fixed (byte* p = picture.Pixels) Raylib.UpdateTexture(known.texture, p);
            _pictures[picture] = (known.texture, picture.Version);
            return known.texture;
        }
        Texture2D texture;
        fixed (byte* p = picture.Pixels)
        {
            // Borrows the pinned pixel array, four bytes per pixel (64 by 32 needs 8192), so
            // UnloadImage must not be called on it.
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pictures[picture] = (texture, picture.Version);
        return texture;
    }

    public Texture2D? Named(string name)
    {
        if (_named.TryGetValue(name, out var known)) return known;
        Texture2D? texture = null;
        var bytes = resources.LoadBytes("Textures/" + name + ".png");
        if (bytes is not null)
        {
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            if (image.Width > 0)
            {
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture.Value, TextureFilter.Bilinear);
            }
            Raylib.UnloadImage(image);
        }
        if (texture is null) log.Detail($"missing texture \"{name}\"");
        _named[name] = texture;
        return texture;
    }

    /// <summary>Frees the textures of pictures that were not drawn since the last call.</summary>
    public void EndFrame()
    {
        // For puts each picture in both collections, so equal counts mean nothing is stale; with 3
        // cached and 2 used, one is freed below.
        if (_pictures.Count == _usedThisFrame.Count) { _usedThisFrame.Clear(); return; }
        _unused.Clear();
        foreach (var p in _pictures.Keys) if (!_usedThisFrame.Contains(p)) _unused.Add(p);
        foreach (var p in _unused)
        {
            Raylib.UnloadTexture(_pictures[p].texture);
            _pictures.Remove(p);
        }
        _usedThisFrame.Clear();
    }

    public void Dispose()
    {
        foreach (var (t, _) in _pictures.Values) Raylib.UnloadTexture(t);
        foreach (var t in _named.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _pictures.Clear();
        _named.Clear();
    }
}
