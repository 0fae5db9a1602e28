/*
 * Compares the packaged game tables with two embedded lists: the item keys that have shipped, and
 * the item file the tables are generated from. The first test loads ITM3 through the game's own
 * table reader and looks up each shipped key. The second runs the generator in memory and compares
 * its output with the packaged files byte for byte, in both directions. Both collect faults and
 * assert at the end, so one run shows all that has to be corrected.
 */
using System.Globalization;
using System.Text;
using Torvela.Data;
using Torvela.Protocol;
using Generator = Torvela.ArtGen.Content;

namespace Torvela.Tests.Content;

/// <summary>
/// The packaged item table keeps every key that has shipped in its category (players' purchases
/// and saved outfits point at them), and every packaged table is exactly what the art generator
/// writes from the item file, so nothing is edited by hand or left behind after a change.
/// </summary>
public class ItemTableSourceTests
{
    /// <summary>
    /// The tables are read from the copy beside the test binaries, so a changed table counts after
    /// a build has copied it.
    /// </summary>
    private static readonly string Tables = Path.Combine(AppContext.BaseDirectory, "Content", "GameTable");

    /// <summary>
    /// Reads an embedded file by its exact resource name, and throws with that name when it is
    /// absent so that a packaging slip is not taken for an empty list.
    /// </summary>
    internal static string Resource(string name)
    {
        using var stream = typeof(ItemTableSourceTests).Assembly.GetManifestResourceStream(name)
                           ?? throw new InvalidOperationException($"the test assembly does not embed {name}");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Every_shipped_item_key_is_still_in_the_item_table_in_its_category()
    {
        // ToDictionary throws on a repeated index, so a key listed twice in ITM3 fails the test
        // here.
        var packaged = TableText.Load(File.ReadAllText(Path.Combine(Tables, "ITM3.txt")), "ITM3", ItemTable.FieldCount, ItemTable.Read)
            .OfType<ItemTable>().ToDictionary(i => i.index);
        var faults = new List<string>();
        var shipped = 0;
        foreach (var line in Resource("ShippedItemKeys.txt").Split('\n').Select(l => l.Trim()))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // A line is key|category, for example "151|2"; fields after the second are ignored.
            var f = line.Split('|');
            var key = int.Parse(f[0], CultureInfo.InvariantCulture);
            var category = int.Parse(f[1], CultureInfo.InvariantCulture);
            shipped++;
            if (!packaged.TryGetValue(key, out var item)) faults.Add($"item {key} (category {category}) is no longer in ITM3");
            else if (item.Category != category) faults.Add($"item {key} moved from category {category} to {item.Category}");
        }
        // With an empty or fully commented list the loop would find no fault and the test would
        // pass without checking anything.
        Assert.True(shipped > 0, "ShippedItemKeys.txt lists no key");
        Assert.True(faults.Count == 0, "shipped item keys must stay, each in its category:\n" + string.Join('\n', faults));
    }

    [Fact]
    public void The_packaged_tables_are_what_the_generator_writes_from_the_item_file()
    {
        var wardrobe = Generator.Wardrobe.Read(Resource("items.txt"), Generator.Wardrobe.ItemFilePath);
        var written = Generator.GameTables.Build(wardrobe);
        var faults = new List<string>();
        foreach (var (name, text) in written)
        {
            var path = Path.Combine(Tables, name + ".txt");
            if (!File.Exists(path))
            {
                faults.Add($"{name}: not packaged");
                continue;
            }
            // GetBytes adds no byte order mark, so a packaged table saved with one differs and is
            // reported.
            var expected = new UTF8Encoding(false).GetBytes(text);
            var packaged = File.ReadAllBytes(path);
            if (!expected.AsSpan().SequenceEqual(packaged)) faults.Add($"{name}: {FirstDifference(text, Encoding.UTF8.GetString(packaged))}");
        }
        // The loop above finds tables that are missing or changed; this one finds leftovers, files
        // for which the generator has no table.
        foreach (var file in Directory.GetFiles(Tables, "*.txt"))
            if (!written.ContainsKey(Path.GetFileNameWithoutExtension(file))) faults.Add($"{Path.GetFileName(file)}: packaged, but the generator writes no such table");
        Assert.True(faults.Count == 0,
            "the packaged tables differ from what tools/Torvela.ArtGen writes; run it rather than editing a table:\n" + string.Join('\n', faults));
    }

    private static string FirstDifference(string expected, string packaged)
    {
        var want = expected.Split("\r\n");
        var have = packaged.Split("\r\n");
        for (var i = 0; i < Math.Max(want.Length, have.Length); i++)
        {
            var w = i < want.Length ? want[i] : "(no line)";
            var h = i < have.Length ? have[i] : "(no line)";
            if (w != h) return $"line {i + 1} is \"{h}\", the generator writes \"{w}\"";
        }
        return "the same lines with other bytes (line ends or encoding)";
    }
}
