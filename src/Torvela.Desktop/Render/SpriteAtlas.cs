using System.Globalization;
using Raylib_cs;
using Torvela.Platform.Input;
using Torvela.Platform.Logging;
using Torvela.Platform.Seams;

namespace Torvela.Desktop.Render;

/// <summary>One sprite: where it sits in its atlas, and its nine-slice border in pixels.</summary>
public readonly record struct SpriteFrame(Texture2D Texture, Rectangle Source, float BorderLeft, float BorderBottom, float BorderRight, float BorderTop)
{
    public bool HasBorder => BorderLeft + BorderRight + BorderTop + BorderBottom > 0;
}

/// <summary>
/// The packaged sprite atlases: each "Atlas/NAME.png" comes with "Atlas/NAME.txt", one sprite a
/// line: "name|x|y|width|height" and optionally "|left|bottom|right|top" slice borders. The
/// indexes are read at start; an atlas picture is loaded the first time one of its sprites is
/// drawn (or read off the frame loop first, see <see cref="Ready"/>), and mipmapped the first time
/// one is drawn small (<see cref="Mipmap"/>). A built-in "white" sprite is always there for plain
/// fills. An atlas of one picture the size of the screen is the picture of one screen (the title,
/// a backdrop, a town street): once the window has drawn for <see cref="ScreenPictureKept"/>
/// without it, it is released (<see cref="EndFrame"/>) and loaded again if its screen comes back.
/// A page that only pictures of characters have needed since it was read off the frame loop is
/// released too, <see cref="PicturePageKept"/> after the last picture that needed it was drawn:
/// a drawn picture keeps its look without its parts, and a new look reads the page again.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private sealed class Sheet(string picture)
    {
        public readonly string Picture = picture;
        public Texture2D? Texture;
        public bool Failed;
        public int Sprites;
        public bool FullScreen;
        public int LastFrame;
        public TimeSpan LastSeen;
        /// <summary>Read off the frame loop for a picture, and drawn since only into pictures.</summary>
        public bool PicturesOnly;

        /// <summary>The picture being decoded (and mipmapped) off the frame loop; null when none is.</summary>
        public Task<Image>? Decoding;
    }

    /// <summary>How long a full-screen picture stays loaded after it was last drawn.</summary>
    public static readonly TimeSpan ScreenPictureKept = TimeSpan.FromSeconds(2);

    /// <summary>How long a page only pictures need stays loaded after the last picture that needed it was drawn.</summary>
    public static readonly TimeSpan PicturePageKept = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Pictures released in one frame at most: a crowd's pages all fall due together, and freeing a
    /// texture can wait for the drawing that last read it.
    /// </summary>
    public const int ReleasesPerFrame = 2;

    /// <summary>Set while the sprites asked for are drawn into a picture of a character rather than onto the window.</summary>
    public bool DrawingPicture { get; set; }

    private int _frame;

    private readonly record struct Entry(Sheet Sheet, Rectangle Source, float L, float B, float R, float T);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Sheet> _sheets = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly IResources _resources;
    private readonly Logger _log;

    public Texture2D White { get; }

    public int Count => _entries.Count;

    public SpriteAtlas(IResources resources, Logger log)
    {
        _resources = resources;
        _log = log;
        var white = Raylib.GenImageColor(4, 4, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var builtIn = new Sheet("(built in)") { Texture = White };
        _sheets.Add(builtIn);
        _entries["white"] = new Entry(builtIn, new Rectangle(1, 1, 2, 2), 0, 0, 0, 0);
        foreach (var index in resources.List("Atlas", ".txt")) ReadIndex(index);
    }

    private void ReadIndex(string indexName)
    {
        var sheet = new Sheet(indexName[..^4] + ".png");
        _sheets.Add(sheet);
        var lineNo = 0;
        foreach (var line in (_resources.LoadText(indexName) ?? "").Split('\n'))
        {
            lineNo++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var f = text.Split('|');
            var n = new float[f.Length - 1];
            var ok = f.Length is 5 or 9;
            for (var i = 1; ok && i < f.Length; i++)
                ok = float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i - 1]);
            if (!ok)
            {
                _log.Error($"{indexName}:{lineNo}: not a sprite line: {text}");
                continue;
            }
            sheet.Sprites++;
            sheet.FullScreen = sheet.Sprites == 1 && n[2] >= UiInput.DesignWidth && n[3] >= UiInput.DesignHeight;
            _entries[f[0]] = n.Length == 8
                ? new Entry(sheet, new Rectangle(n[0], n[1], n[2], n[3]), n[4], n[5], n[6], n[7])
                : new Entry(sheet, new Rectangle(n[0], n[1], n[2], n[3]), 0, 0, 0, 0);
        }
    }

    private bool Load(Sheet sheet)
    {
        if (sheet.Texture is not null) return true;
        if (sheet.Decoding is { } decoding)
        {
            // Wanted now: the decoding under way is waited for rather than done twice.
            sheet.Decoding = null;
            return Upload(sheet, decoding.Result);
        }
        if (sheet.Failed) return false;
        return Read(sheet) is { } bytes && Upload(sheet, Raylib.LoadImageFromMemory(".png", bytes));
    }

    private byte[]? Read(Sheet sheet)
    {
        sheet.Failed = true;
        var bytes = _resources.LoadBytes(sheet.Picture);
        if (bytes is null) _log.Error($"sprite atlas picture {sheet.Picture} is missing");
        return bytes;
    }

    private bool Upload(Sheet sheet, Image image)
    {
        sheet.Failed = true;
        if (image.Width == 0)
        {
            _log.Error($"sprite atlas picture {sheet.Picture} cannot be read");
            return false;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        sheet.Texture = texture;
        sheet.Failed = false;
        _log.Detail($"loaded sprite atlas {sheet.Picture}");
        return true;
    }

    /// <summary>
    /// Whether the sprite can be drawn at once. When its atlas is not in memory, it is decoded and
    /// mipmapped off the frame loop (a large one takes tens of milliseconds each way) and this says
    /// false until a later frame finds it done; a sprite of no atlas is ready (it draws as missing).
    /// </summary>
    public bool Ready(string name)
    {
        if (!_entries.TryGetValue(name, out var e)) return true;
        var sheet = e.Sheet;
        if (sheet.Texture is not null)
        {
            // Needed by a picture this frame: kept as long as one is waiting to be drawn with it.
            sheet.LastFrame = _frame;
            return true;
        }
        if (sheet.Failed && sheet.Decoding is null) return true;
        if (sheet.Decoding is null)
        {
            if (Read(sheet) is not { } bytes) return true;
            // One at a time, after the last: a crowd's twenty atlases decoded at once would hold
            // their pictures in memory all together.
            var decoding = _lastDecoding.ContinueWith(_ =>
            {
                // Pure CPU work on memory of its own: no drawing context is touched here.
                var image = Raylib.LoadImageFromMemory(".png", bytes);
                if (image.Width > 0) Raylib.ImageMipmaps(ref image);
                return image;
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            sheet.Decoding = decoding;
            _lastDecoding = decoding;
            return false;
        }
        if (!sheet.Decoding.IsCompleted || _uploadsLeft == 0) return false;
        _uploadsLeft--;
        if (Load(sheet))
        {
            sheet.PicturesOnly = true;
            sheet.LastFrame = _frame;
        }
        return true;
    }

    /// <summary>Atlases read off the frame loop that one frame hands to the drawing context at most (each a few milliseconds).</summary>
    public const int UploadsPerFrame = 2;

    private int _uploadsLeft = UploadsPerFrame;
    private Task _lastDecoding = Task.CompletedTask;

    /// <summary>Starts a frame's count of <see cref="UploadsPerFrame"/>.</summary>
    public void NextFrame() => _uploadsLeft = UploadsPerFrame;

    /// <summary>
    /// Gives the atlas of <paramref name="texture"/> its mipmaps, for a sprite about to be drawn
    /// smaller than its pixels or turned. Parts are also drawn small (saved-outfit cards), and
    /// mipmaps keep them from shimmering; an atlas only ever drawn at its size or larger never
    /// samples them, so it is spared making them (most of the cost of showing it the first time).
    /// </summary>
    public void Mipmap(Texture2D texture)
    {
        if (texture.Mipmaps > 1 || texture.Id == White.Id) return;
        foreach (var sheet in _sheets)
        {
            if (sheet.Texture is not { } t || t.Id != texture.Id) continue;
            if (t.Mipmaps > 1) return;
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            sheet.Texture = t;
            _log.Detail($"mipmapped sprite atlas {sheet.Picture}");
            return;
        }
    }

    /// <summary>The sprite of that name; false (and one log line per name) when there is none.</summary>
    public bool TryGet(string name, out SpriteFrame frame)
    {
        if (_entries.TryGetValue(name, out var e) && Load(e.Sheet))
        {
            e.Sheet.LastFrame = _frame;
            if (!DrawingPicture) e.Sheet.PicturesOnly = false;
            frame = new SpriteFrame(e.Sheet.Texture!.Value, e.Source, e.L, e.B, e.R, e.T);
            return true;
        }
        frame = default;
        if (name.Length > 0 && _reportedMissing.Add(name)) _log.Detail($"missing sprite \"{name}\"");
        return false;
    }

    /// <summary>
    /// Ends a frame the window drew whole, at <paramref name="now"/> on a steady clock: releases the
    /// full-screen pictures it did not draw and has not drawn for <see cref="ScreenPictureKept"/>,
    /// and the pages only pictures need that none has needed for <see cref="PicturePageKept"/>.
    /// </summary>
    public void EndFrame(TimeSpan now)
    {
        var releases = ReleasesPerFrame;
        foreach (var sheet in _sheets)
        {
            if (sheet.Texture is not { } t || !(sheet.FullScreen || sheet.PicturesOnly)) continue;
            if (sheet.LastFrame == _frame) sheet.LastSeen = now;
            else if (now - sheet.LastSeen >= (sheet.FullScreen ? ScreenPictureKept : PicturePageKept) && releases > 0)
            {
                releases--;
                Raylib.UnloadTexture(t);
                sheet.Texture = null;
                sheet.PicturesOnly = false;
                _log.Detail($"released sprite atlas {sheet.Picture}");
            }
        }
        _frame++;
    }

    /// <summary>True while the picture of the atlas holding <paramref name="sprite"/> is loaded.</summary>
    public bool IsLoaded(string sprite) => _entries.TryGetValue(sprite, out var e) && e.Sheet.Texture is not null;

    public void Dispose()
    {
        foreach (var s in _sheets)
        {
            if (s.Texture is { } t) Raylib.UnloadTexture(t);
            if (s.Decoding is { } d) Raylib.UnloadImage(d.Result);
        }
        _sheets.Clear();
        _entries.Clear();
    }
}
