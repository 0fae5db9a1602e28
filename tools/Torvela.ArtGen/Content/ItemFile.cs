/*
 * Parses the hand-written item list into Item records and checks it against the categories, looks,
 * stores and colours. Read walks the lines, takes the first meaningful one as the header and hands
 * the rest to Row, which checks the fields and reports through a callback that adds file and line.
 * The outcome is all or nothing: with one fault or more, Read throws a single exception listing
 * them and returns no items.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>
/// Reads the item file: a header naming the columns, then one item a line, fields between '|'
/// and trimmed, '#' lines and blank lines skipped. Every fault is collected with its line, so
/// one run names them all.
/// </summary>
public static partial class ItemFile
{
    /// <summary>
    /// The order matters: Row reads its fields by position, f[0] being key and f[11] english. A
    /// change here needs the same change there.
    /// </summary>
    public static readonly string[] Columns =
        ["key", "category", "family", "drawing", "buy", "price", "points", "store", "shown", "colour", "korean", "english"];

    private static readonly Dictionary<string, int> BuyTypes = new(StringComparer.Ordinal)
    {
        ["free"] = Buy.Free, ["jewels"] = Buy.Jewels, ["job"] = Buy.Job, ["contest"] = Buy.Contest, ["advert"] = Buy.Advert, ["gift"] = Buy.Gift,
    };

    /// <summary>The items in the file's order, or an <see cref="InvalidDataException"/> naming each faulty line.</summary>
    public static IReadOnlyList<Item> Read(string text, string file, IReadOnlyList<Category> categories)
    {
        var items = new List<Item>();
        var faults = new List<string>();
        // Maps a key to the line that first used it, so a duplicate can be reported with both
        // places.
        var lineOfKey = new Dictionary<int, int>();
        var headed = false;
        var lines = text.Split('\n');
        for (var n = 1; n <= lines.Length; n++)
        {
            // Splitting on '\n' and dropping a trailing '\r' accepts both kinds of line end.
            var line = lines[n - 1].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            // A fresh variable in each round, so the Fault made here keeps its line number even
            // though n moves on.
            var lineNo = n;
            void Fault(string message) => faults.Add($"{file}:{lineNo}: {message}");
            var f = line.Split('|').Select(x => x.Trim()).ToArray();
            if (!headed)
            {
                // Without the right columns every later line would be misread.
                if (!f.SequenceEqual(Columns)) throw new InvalidDataException($"{file}:{n}: the first line must name the columns: {string.Join(" | ", Columns)}");
                headed = true;
                continue;
            }
            // Row indexes up to f[11], so the count must be right first. A '|' at the end of a
            // line already makes a thirteenth, empty field.
            if (f.Length != Columns.Length)
            {
                Fault($"{f.Length} columns where there must be {Columns.Length} ({string.Join(" | ", Columns)})");
                continue;
            }
            if (Row(f, categories, Fault) is not { } item) continue;
            if (lineOfKey.TryGetValue(item.Key, out var first)) Fault($"key {item.Key} is already the key of line {first}");
            else
            {
                lineOfKey[item.Key] = n;
                items.Add(item);
            }
        }
        // Reached with an empty text or one of only blank and '#' lines.
        if (!headed) faults.Add($"{file}: no header line ({string.Join(" | ", Columns)})");
        if (faults.Count > 0) throw new InvalidDataException(string.Join('\n', faults));
        return items;
    }

    /// <summary>
    /// Returns null once a fault is reported. An unknown category or drawing ends the check at
    /// once, because later checks need them; other faults let it go on and find more.
    /// </summary>
    private static Item? Row(string[] f, IReadOnlyList<Category> categories, Action<string> fault)
    {
        var ok = true;
        void Fault(string message)
        {
            fault(message);
            ok = false;
        }
        // NumberStyles.None takes digits only, so -5, +5 and 1,000 are faults, as is a number too
        // big for an int. The 0 returned then only lets the checks continue, since ok is already
        // false.
        int Number(string column, string text)
        {
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
            Fault($"{column} {text} is not a whole number");
            return 0;
        }

        var key = Number("key", f[0]);
        var category = categories.FirstOrDefault(c => c.Code == f[1]);
        if (category is null)
        {
            Fault($"no category {f[1]} (one of {string.Join(", ", categories.Select(c => c.Code))})");
            return null;
        }

        Family? family = null;
        if (f[2] != "-")
        {
            family = category.Families.FirstOrDefault(x => x.Code == f[2]);
            if (family is null) Fault($"category {category.Code} has no family {f[2]}{OneOf(category.Families.Select(x => x.Code))}");
        }
        else if (category.Families.Count > 0)
            // The dressing room lists such a category one family at a time, so an item without one is never seen.
            Fault($"category {category.Code} needs a family{OneOf(category.Families.Select(x => x.Code))}");

        // Of gives an empty dictionary for a slot without looks, so this reports a fault there
        // rather than failing.
        if (!Looks.Of(category.Slot).TryGetValue(f[3], out var look))
        {
            Fault($"category {category.Code} has no drawing {f[3]}{OneOf(Looks.Of(category.Slot).Keys)}");
            return null;
        }

        if (!BuyTypes.TryGetValue(f[4], out var buy)) Fault($"no buy type {f[4]}{OneOf(BuyTypes.Keys)}");
        var price = Number("price", f[5]);
        var points = Number("points", f[6]);

        // 0 means sold in no store. A store of x reports two faults: it is not a number, and the 0
        // that Number returns matches no store.
        var store = 0;
        if (f[7] != "-")
        {
            store = Number("store", f[7]);
            var known = GameTables.Stores.FirstOrDefault(s => s.Key == store);
            if (known is null) Fault($"no store {f[7]}{OneOf(GameTables.Stores.Select(s => s.Key.ToString(CultureInfo.InvariantCulture)))}");
            else if (!known.Shows.Contains(category.Slot)) Fault($"store {store} has no tab for category {category.Code}");
        }

        var shown = f[8] == "yes";
        if (f[8] is not ("yes" or "no")) Fault($"shown must be yes or no, not {f[8]}");

        Colorway? colour = null;
        // A look with its own colours must have '-', and a coloured one must not. The colour is
        // looked up inside the last condition, so it stays null on the other paths.
        if (!look.Coloured)
        {
            if (f[9] != "-") Fault($"drawing {look.Id} has colours of its own: its colour must be -");
        }
        else if (f[9] == "-") Fault($"drawing {look.Id} needs a colour");
        else if ((colour = Colour(f[9], family)) is null)
            Fault($"no colour {f[9]} in {(family is null ? "the shared colours" : $"family {family.Code} or the shared colours")}, nor three #RRGGBB colours");

        // GameTables refuses ';' in a field, so it is caught here, where the line is known. A '|'
        // cannot get this far, as it would have split the field.
        foreach (var (column, name) in new[] { ("korean", f[10]), ("english", f[11]) })
            if (name.Length == 0 || name.Contains(';')) Fault($"the {column} name is empty or holds ';'");

        // Layers runs only when no fault was found. A coloured look throws when given null, and
        // that case has been reported above.
        return ok ? new Item(key, category.Slot, category.Code, f[10], f[11], family, look.Layers(colour), buy, price, points, store, shown, look.Scene) : null;
    }

    /// <summary>A colour of the item's family, else a shared accent colour by name, else three #RRGGBB colours.</summary>
    private static Colorway? Colour(string text, Family? family)
    {
        // A leading '#' means hex colours, never a name. Three are needed with spaces between,
        // such as #FF0000 #FFFFFF #000000, for main, trim and accent.
        if (text.StartsWith('#'))
        {
            var hex = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return hex.Length == 3 && hex.All(h => HexColour().IsMatch(h)) ? new Colorway("", P.Hex(hex[0]), P.Hex(hex[1]), P.Hex(hex[2])) : null;
        }
        // The family goes first, so its own colour wins over a shared accent of the same name.
        return family?.Colours.FirstOrDefault(c => c.Name == text) ?? Families.Accent.FirstOrDefault(c => c.Name == text);
    }

    private static string OneOf(IEnumerable<string> names) => $" (one of {string.Join(", ", names)})";

    /// <summary>
    /// Exactly six digits after the '#': short forms such as #FFF and forms with alpha are refused.
    /// </summary>
    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HexColour();
}
