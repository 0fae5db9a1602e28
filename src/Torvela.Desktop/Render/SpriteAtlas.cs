using System.Globalization;
using Raylib_cs;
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
/// line: "name|x|y|width|height" and optionally "|left|bottom|right|top" slice borders. A built-in
/// "white" sprite is always there for plain fills.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly Dictionary<string, SpriteFrame> _frames = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _textures = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Logger _log;

    public Texture2D White { get; }

    public int Count => _frames.Count;

    public SpriteAtlas(IResources resources, Logger log)
    {
        _log = log;
        var white = Raylib.GenImageColor(4, 4, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        _textures.Add(White);
        _frames["white"] = new SpriteFrame(White, new Rectangle(1, 1, 2, 2), 0, 0, 0, 0);
        foreach (var index in resources.List("Atlas", ".txt")) Load(resources, index);
    }

    private void Load(IResources resources, string indexName)
    {
        var pngName = indexName[..^4] + ".png";
        var bytes = resources.LoadBytes(pngName);
        if (bytes is null)
        {
            _log.Error($"sprite atlas {indexName} has no picture {pngName}");
            return;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0)
        {
            _log.Error($"sprite atlas picture {pngName} cannot be read");
            return;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures.Add(texture);
        var lineNo = 0;
        foreach (var line in (resources.LoadText(indexName) ?? "").Split('\n'))
        {
            lineNo++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var f = text.Split('|');
            if (f.Length is not (5 or 9) || !f.Skip(1).All(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
            {
                _log.Error($"{indexName}:{lineNo}: not a sprite line: {text}");
                continue;
            }
            var n = f.Skip(1).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            _frames[f[0]] = n.Length == 8
                ? new SpriteFrame(texture, new Rectangle(n[0], n[1], n[2], n[3]), n[4], n[5], n[6], n[7])
                : new SpriteFrame(texture, new Rectangle(n[0], n[1], n[2], n[3]), 0, 0, 0, 0);
        }
        _log.Detail($"sprite atlas {indexName}: {_frames.Count} sprites so far");
    }

    /// <summary>The sprite of that name; false (and one log line per name) when there is none.</summary>
    public bool TryGet(string name, out SpriteFrame frame)
    {
        if (_frames.TryGetValue(name, out frame)) return true;
        if (name.Length > 0 && _reportedMissing.Add(name)) _log.Detail($"missing sprite \"{name}\"");
        return false;
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        _frames.Clear();
    }
}
