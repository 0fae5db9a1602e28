/*
 * Checks the atlas indexes, pictures, layouts and wave files found under Content beside the test
 * binaries. Atlases lists the index files and ReadIndex turns one into sprites and faults; the
 * atlas, layout and help page tests build on these two. WaveFault does the same work for a sound,
 * returning the first fault or null. Most checks gather their faults in a list and assert at the
 * end that it is empty, so one run shows all that these loops found.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Torvela.Tests.Content;

/// <summary>
/// What the renderer and the game take for granted about the packaged atlases and sounds: every
/// index line is a sprite inside its picture, names are unique across atlases, every sprite the
/// layout names is there, and every sound is a wave file the audio loader can read.
/// </summary>
public partial class PackagedArtAndSoundTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// Border is empty for a plain sprite, or holds left, bottom, right and top, in that order.
    /// LineNo counts from 1, so a fault points at the line an editor shows.
    /// </summary>
    private sealed record SpriteLine(string Atlas, int LineNo, string Name, int X, int Y, int W, int H, int[] Border);

    private static List<string> Atlases()
    {
        var dir = Path.Combine(Root, "Atlas");
        Assert.True(Directory.Exists(dir), $"no atlas folder at {dir}");
        // The ordinal sort keeps the fault lists in the same order on every machine, as GetFiles
        // promises none.
        var names = Directory.GetFiles(dir, "*.txt").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(names);
        return names;
    }

    /// <summary>Parses one atlas index; lines that do not read as sprites come back as faults.</summary>
    private static (List<SpriteLine> sprites, List<string> faults) ReadIndex(string atlas)
    {
        var sprites = new List<SpriteLine>();
        var faults = new List<string>();
        var lineNo = 0;
        foreach (var raw in File.ReadAllText(Path.Combine(Root, "Atlas", atlas + ".txt")).Split('\n'))
        {
            lineNo++;
            // The split is on the line feed alone, so a CRLF file leaves a carriage return that
            // would spoil the last number.
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split('|');
            var numbers = new int[f.Length - 1];
            // Five fields are a name with x, y, width and height; nine add the four borders. A
            // name with spaces around it is refused, since sprites are looked up by exact name.
            var ok = f.Length is 5 or 9 && f[0].Length > 0 && f[0] == f[0].Trim();
            for (var i = 1; ok && i < f.Length; i++)
                ok = int.TryParse(f[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i - 1]);
            if (!ok)
            {
                faults.Add($"{atlas}.txt:{lineNo}: not a sprite line: {line}");
                continue;
            }
            // With five fields the slice from 4 is empty. The parse above takes digits only, so a
            // sign, a space or an overflow is a fault and no rectangle here has a negative number.
            sprites.Add(new SpriteLine(atlas, lineNo, f[0], numbers[0], numbers[1], numbers[2], numbers[3], numbers[4..]));
        }
        return (sprites, faults);
    }

    /// <summary>
    /// Reads just the head of the file: 8 bytes of signature, 4 of chunk length, 4 of type, then
    /// width and height, big-endian. A file shorter than 24 bytes makes ReadExactly throw.
    /// </summary>
    private static (int width, int height) PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var file = File.OpenRead(path))
            file.ReadExactly(head);
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.True(head[..8].SequenceEqual(signature), $"{path} is not a PNG");
        Assert.True(Encoding.ASCII.GetString(head[12..16]) == "IHDR", $"{path} does not start with IHDR");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..20]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..24]));
    }

    [Fact]
    public void Every_index_line_is_a_sprite_inside_its_picture()
    {
        var faults = new List<string>();
        foreach (var atlas in Atlases())
        {
            var png = Path.Combine(Root, "Atlas", atlas + ".png");
            if (!File.Exists(png))
            {
                faults.Add($"{atlas}.txt has no {atlas}.png");
                // Without a picture there is no size to hold the sprites against, so the index is
                // not read at all.
                continue;
            }
            var (w, h) = PngSize(png);
            if (w > 2048 || h > 2048) faults.Add($"{atlas}.png is {w} x {h}, larger than 2048 x 2048");
            var (sprites, bad) = ReadIndex(atlas);
            faults.AddRange(bad);
            if (sprites.Count == 0) faults.Add($"{atlas}.txt lists no sprite");
            foreach (var s in sprites)
            {
                var where = $"{atlas}.txt:{s.LineNo} {s.Name}";
                if (s.W <= 0 || s.H <= 0) faults.Add($"{where}: empty rectangle");
                // Only the right and bottom edges need a check, as x and y cannot be negative.
                // Touching the edge is allowed: x 2016 with width 32 just fits a picture 2048
                // wide.
                if (s.X + s.W > w || s.Y + s.H > h) faults.Add($"{where}: {s.X},{s.Y} {s.W}x{s.H} runs outside the {w} x {h} picture");
                if (s.Border.Length == 4)
                {
                    // Bottom comes before right in the file; swapping the two would test the wrong
                    // pair of sides. Borders of 4 and 4 pass in a width of 9, with one pixel left,
                    // and fail in 8.
                    int left = s.Border[0], bottom = s.Border[1], right = s.Border[2], top = s.Border[3];
                    // The middle must keep at least a pixel each way, or a stretched widget shows a gap.
                    if (left + right >= s.W || top + bottom >= s.H) faults.Add($"{where}: slice borders {left},{bottom},{right},{top} leave no middle in {s.W}x{s.H}");
                }
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// The other direction of the check above, which starts from the indexes and so would not
    /// notice a picture without one.
    /// </summary>
    [Fact]
    public void Every_picture_has_its_index()
    {
        var indexes = Atlases().ToHashSet(StringComparer.Ordinal);
        var orphans = Directory.GetFiles(Path.Combine(Root, "Atlas"), "*.png")
            .Select(Path.GetFileNameWithoutExtension).Where(n => !indexes.Contains(n!)).ToList();
        Assert.Empty(orphans);
    }

    /// <summary>
    /// One name space covers all atlases, so a name may not come twice even within one. The first
    /// atlas to list a name stays in the dictionary, and later ones are reported against it. Lines
    /// that do not parse are passed over here, as the index test reports them.
    /// </summary>
    [Fact]
    public void No_sprite_name_is_listed_twice()
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var atlas in Atlases())
            foreach (var s in ReadIndex(atlas).sprites)
            {
                if (s.Name == "white") faults.Add($"{atlas}.txt:{s.LineNo}: \"white\" is built into the renderer");
                if (seen.TryGetValue(s.Name, out var first)) faults.Add($"{s.Name} is in {first} and in {atlas}");
                else seen[s.Name] = atlas;
            }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Group 1 is the attribute, group 2 a quoted name and group 3 a bare one. The quoted form is
    /// tried first, since the bare one would stop at a space: spriteName="big button" must give big
    /// button, not "big.
    /// </summary>
    [GeneratedRegex("""\b(spriteName|normalSprite|pressedSprite|disabledSprite)=(?:"([^"]*)"|(\S+))""")]
    private static partial Regex SpriteReference();

    [Fact]
    public void Every_sprite_the_layout_names_is_packaged()
    {
        var packaged = Atlases().SelectMany(a => ReadIndex(a).sprites).Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        // No atlas may list this name, yet layouts may use it.
        packaged.Add("white");
        var layouts = Directory.GetFiles(Path.Combine(Root, "Layout"), "*.layout").Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(layouts);
        var missing = new List<string>();
        var used = 0;
        foreach (var layout in layouts)
        {
            var lineNo = 0;
            foreach (var line in File.ReadLines(layout))
            {
                lineNo++;
                foreach (Match m in SpriteReference().Matches(line))
                {
                    var name = m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value;
                    // Empty quotes still match group 2 and name no sprite, so they neither count
                    // as used nor as missing.
                    if (name.Length == 0) continue;
                    used++;
                    if (!packaged.Contains(name)) missing.Add($"{Path.GetFileName(layout)}:{lineNo}: {m.Groups[1].Value}={name}");
                }
            }
        }
        // Without this count a changed layout syntax would match nothing and the test would pass
        // without checking a name.
        Assert.True(used > 0, "the layout names no sprite: the pattern no longer matches it");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_help_page_has_its_picture_packaged_and_no_two_share_one()
    {
        var packaged = Atlases().SelectMany(a => ReadIndex(a).sprites).Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var pictures = Torvela.Presentation.TutorialWindow.Pages.Select(p => p.Picture).ToList();
        Assert.All(pictures, p => Assert.Contains(p, packaged));
        // The check above would accept one picture used for two pages; comparing the count with
        // the distinct count does not.
        Assert.Equal(pictures.Count, pictures.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Every_sound_is_a_pcm_wave_with_its_data()
    {
        var dir = Path.Combine(Root, "Sound");
        Assert.True(Directory.Exists(dir), $"no sound folder at {dir}");
        var files = Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(files);
        var faults = new List<string>();
        foreach (var path in files)
            if (WaveFault(File.ReadAllBytes(path)) is { } fault) faults.Add($"{Path.GetFileName(path)}: {fault}");
        Assert.Empty(faults);
    }

    // Walks the chunks of a RIFF/WAVE file: a PCM format block and a data chunk that fits the file.
    private static string? WaveFault(byte[] b)
    {
        string Tag(int at) => Encoding.ASCII.GetString(b, at, 4);
        if (b.Length < 12 || Tag(0) != "RIFF" || Tag(8) != "WAVE") return "not RIFF/WAVE";
        // The RIFF size leaves out the tag and the size field itself: a file of 144 bytes must
        // store 136.
        if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)) + 8 != b.Length) return "RIFF size does not match the file";
        bool format = false, data = false;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = Tag(pos);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            // A stored size of 2^31 or more turns negative in the cast and is refused before the
            // slice is taken.
            if (size < 0 || pos + 8 + size > b.Length) return $"chunk {id} runs past the end";
            var body = b.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                // The last field read below, the bits per sample, sits at offset 14 and takes two
                // bytes, hence 16.
                if (size < 16) return "format block too short";
                var codec = BinaryPrimitives.ReadUInt16LittleEndian(body);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                var rate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // Codec 1 is plain PCM. Mono or stereo, 8 or 16 bits and at least 8000 samples a
                // second are accepted.
                if (codec != 1 || channels is < 1 or > 2 || rate < 8000 || bits is not (8 or 16)) return $"unexpected format {codec}/{channels}/{rate}/{bits}";
                format = true;
            }
            else if (id == "data")
            {
                // The samples can only be understood once their format is known, so the order of
                // the two chunks matters.
                if (!format) return "data before the format block";
                if (size == 0) return "no samples";
                data = true;
            }
            // RIFF chunks start on even offsets, and the pad byte is not part of the stored size:
            // a chunk of 5 bytes moves pos on by 14.
            pos += 8 + size + (size & 1);
        }
        return !format ? "no format block" : !data ? "no data chunk" : null;
    }
}
