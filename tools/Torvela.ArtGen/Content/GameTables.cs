using System.Globalization;
using System.Text;

namespace Torvela.ArtGen.Content;

/// <summary>A town store: its names, the categories (slots) whose tabs it shows, its picture.</summary>
public sealed record Store(int Key, string Korean, string English, Slot[] Shows, string Picture);

/// <summary>A sound the code asks for by name; music loops on the music channel.</summary>
public sealed record Sound(string Name, bool Music, float Volume);

/// <summary>Writes the game tables from the wardrobe, the jobs, the stores, the sounds and the texts.</summary>
public static class GameTables
{
    /// <summary>
    /// Key is the number used in the item file's store column. Shows has two uses: it fills the STO
    /// table, and ItemFile refuses an item whose category its store does not list.
    /// </summary>
    public static readonly Store[] Stores =
    [
        new(1, "부티크", "Boutique", [Slot.Top, Slot.Bottom, Slot.Coat], "shopbg1"),
        new(2, "액세서리 숍", "Accessory Shop", [Slot.HairAccessory, Slot.Hat, Slot.Glasses, Slot.Earrings, Slot.Necklace, Slot.Bag, Slot.Hair], "shopbg2"),
        new(3, "스포티 숍", "Sporty Shop", [Slot.Shoes, Slot.Socks, Slot.Gloves, Slot.HandItem, Slot.Top, Slot.Bottom], "shopbg3"),
    ];

    /// <summary>The same names the sound generator writes its clips under.</summary>
    public static readonly Sound[] Sounds =
    [
        new("DM-CGS-01", false, 1.0f),
        new("Casual Theme #5", true, 0.6f),
        new("Battle01", true, 0.6f),
        new("Battle02", true, 0.6f),
        new("Battle03", true, 0.6f),
        new("Battle04", true, 0.6f),
        new("Battle05", true, 0.6f),
        new("click", false, 1.0f),
        new("open", false, 1.0f),
        new("close", false, 1.0f),
        new("purchase", false, 1.0f),
        new("reward", false, 1.0f),
        new("error", false, 1.0f),
    ];

    /// <summary>Every table file by name, with its text (CR LF line ends, a header line).</summary>
    public static IReadOnlyDictionary<string, string> Build(Wardrobe w)
    {
        var tables = new Dictionary<string, string>(StringComparer.Ordinal);

        tables["CAT"] = Table("index|Name|BackSprite|FrontSprite|isShow|CategoryIndex",
            w.Categories.Select(c => Row(c.Index, c.Name, c.TabSprite, c.TabIcon, c.Show ? 1 : 0, c.CategoryIndex)));

        tables["SCA"] = Table("index|Name|BackSprite|FrontSprite|isShow|MainCatIndex",
            w.Categories.SelectMany(c => c.Families.Select(f => Row(f.Key, f.Name, "subtab", TabArt.Swatch(f), 1, c.CategoryIndex))));

        tables["ITM3"] = Table("index|Category|ItemName|IconFileName|ResourceFileName|BuyType|isShow|Price|Point|SubCAT|STO",
            w.Items.Select(i => Row(i.Key, w.Of(i.Slot).CategoryIndex, i.Name, i.Icon, i.Resource, i.BuyType, i.Show ? 1 : 0,
                i.Price, i.Points, i.Family?.Key ?? 0, i.Store)));

        // The item table keeps its one (Korean) name column, which older games and the server
        // read as it is; the names in both languages sit beside it, keyed by the item's key.
        tables["ITMNAME"] = Table("index|NameKor|NameEng", w.Items.Select(i => Row(i.Key, i.Name, i.English)));

        tables["ALB"] = Table("index|NameKor|NameEng|Image|Animation|NeedMin|RewardJewels|OpenPoint|BoyKor|BoyEng|BoyFace|BoyMaxLove|TalkKor|TalkEng|RewardItem",
            Jobs.All.Select(j => Row(j.Key, j.Korean, j.English, j.Picture, j.Animation, j.Minutes, j.Jewels, j.OpenPoints,
                j.BoyKorean, j.BoyEnglish, j.Face, j.MaxLove, j.TalkKorean, j.TalkEnglish, Reward(w, j))));

        tables["SDT"] = Table("index|SoundFileName|isBGM|DefaultVolume",
            Sounds.Select((s, k) => Row(k + 1, s.Name, s.Music ? 1 : 0, s.Volume.ToString("0.0#", CultureInfo.InvariantCulture))));

        tables["STO"] = Table("index|NameKor|NameEng|ShowCategory|Image",
            Stores.Select(s => Row(s.Key, s.Korean, s.English, string.Join(',', s.Shows.Select(x => (int)x)), s.Picture)));

        tables["ErrorList"] = Table("index|kor|eng", Texts.All.Select(t => Row(t.Number, t.Korean, t.English)));
        return tables;
    }

    /// <summary>
    /// Finds the key of the job's reward by name. No match throws with the job's code; two or more
    /// matches make SingleOrDefault itself throw.
    /// </summary>
    private static int Reward(Wardrobe w, Job j)
    {
        var item = w.Items.SingleOrDefault(i => i.Name == j.RewardName)
                   ?? throw new InvalidOperationException($"job {j.Code}: no single item named {j.RewardName}");
        if (item.BuyType != Buy.Job) throw new InvalidOperationException($"job {j.Code}: its reward {item.Key} is not a job item");
        return item.Key;
    }

    private static string Row(params object[] fields)
    {
        // The invariant culture keeps numbers the same on every machine, and null becomes an empty
        // field.
        var parts = fields.Select(f => Convert.ToString(f, CultureInfo.InvariantCulture) ?? "").ToArray();
        // The format has no escaping, so a separator inside a field would shift the columns or
        // split the line.
        foreach (var p in parts)
            if (p.Contains('|') || p.Contains(';') || p.Contains('\r') || p.Contains('\n'))
                throw new InvalidOperationException($"a table field cannot hold '|', ';' or a line break: {p}");
        return string.Join('|', parts);
    }

    private static string Table(string header, IEnumerable<string> rows)
    {
        // The last row gets a line end too, and no rows at all still give the header.
        var sb = new StringBuilder(header).Append("\r\n");
        foreach (var r in rows) sb.Append(r).Append("\r\n");
        return sb.ToString();
    }

    public static void Write(IReadOnlyDictionary<string, string> tables, string folder)
    {
        Directory.CreateDirectory(folder);
        // Files of the same name are overwritten and others in the folder stay.
        // UTF8Encoding(false) leaves out the byte order mark.
        foreach (var (name, text) in tables)
            File.WriteAllText(Path.Combine(folder, name + ".txt"), text, new UTF8Encoding(false));
    }
}
