using F = Torvela.ArtGen.Content.Families;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>
/// Every category and colour family of the game, and its items as the item file lists them with
/// the look that draws each: the one source that the item table, the part templates, the part
/// pictures and the icons are made from.
/// </summary>
public sealed class Wardrobe
{
    /// <summary>Where the item file is, from the repository's root, as messages name it.</summary>
    public const string ItemFilePath = "tools/Torvela.ArtGen/Content/items.txt";

    public IReadOnlyList<Category> Categories { get; }
    public IReadOnlyList<Item> Items { get; }
    /// <summary>
    /// Flattens the families in category order into a new list on each access, so keep the result
    /// when looping. Categories without families, such as Face, add nothing.
    /// </summary>
    public IReadOnlyList<Family> AllFamilies => Categories.SelectMany(c => c.Families).ToList();

    /// <summary>The costume the dressing room falls back to, slot by slot: the game's own, so the pictures show what the game wears.</summary>
    public static readonly int[] DefaultCostume = Torvela.Protocol.GameRules.DefaultCostume.ToArray();

    /// <summary>
    /// Private, so that instances come from Read, which stores the items beside the very categories
    /// they were parsed with.
    /// </summary>
    private Wardrobe(IReadOnlyList<Category> categories, IReadOnlyList<Item> items)
    {
        Categories = categories;
        Items = items;
    }

    /// <summary>
    /// Throws InvalidOperationException when no category has the slot. The table holds one row per
    /// slot, so the first match is the only one.
    /// </summary>
    public Category Of(Slot s) => Categories.First(c => c.Slot == s);

    /// <summary>
    /// Scans from the start of the item list: an unknown key throws InvalidOperationException, and
    /// a repeated key would yield the earlier item.
    /// </summary>
    public Item Find(int key) => Items.First(i => i.Key == key);

    /// <summary>The wardrobe of the item file under the repository's root.</summary>
    public static Wardrobe Load(string repoRoot)
        => Read(File.ReadAllText(Path.Combine(repoRoot, ItemFilePath)), ItemFilePath);

    /// <summary>The wardrobe of an item file's text; faults name <paramref name="file"/> and the line.</summary>
    public static Wardrobe Read(string text, string file)
    {
        var categories = BuildCategories();
        return new Wardrobe(categories, ItemFile.Read(text, file, categories));
    }

    // ---- categories and families ----

    private static Family Fam(Slot slot, int n, string code, string name, Colorway[] colours) => new((int)slot * 10 + n, code, name, slot, colours);

    /// <summary>
    /// Tops and bottoms share these seven families and differ only in slot. A family's id is slot *
    /// 10 + n, so a slot of value 2 gets 21 to 27. Keep n unique within the slot and below 10: n =
    /// 11 in slot 2 would give 31, the id of family 1 in slot 3.
    /// </summary>
    private static Family[] Clothes(Slot slot) =>
    [
        Fam(slot, 1, "pastel", "파스텔", F.Pastel), Fam(slot, 2, "vivid", "비비드", F.Vivid), Fam(slot, 3, "mono", "모노톤", F.Mono),
        Fam(slot, 4, "denim", "데님", F.Denim), Fam(slot, 5, "floral", "플로럴", F.Floral), Fam(slot, 6, "sporty", "스포티", F.Sporty),
        Fam(slot, 7, "formal", "포멀", F.Formal),
    ];

    /// <summary>
    /// A colourway kept here instead of among the shared families; BuildCategories finds it by its
    /// Korean name, which must match the text compared there.
    /// </summary>
    private static readonly Colorway Straw = new("밀짚", P.Hex("#F2D89A"), P.Hex("#FFFFFF"), P.Hex("#FF7FAA"));

    /// <summary>
    /// Makes new lists on each call, so two wardrobes do not share their category list.
    /// </summary>
    private static List<Category> BuildCategories()
    {

        var hairFams = new[] { Fam(Slot.Hair, 1, "natural", "내추럴", F.HairNatural), Fam(Slot.Hair, 2, "pastel", "파스텔", F.HairPastel), Fam(Slot.Hair, 3, "vivid", "비비드", F.HairVivid) };
        var topFams = Clothes(Slot.Top);
        var bottomFams = Clothes(Slot.Bottom);
        // A family's number has meaning only inside its slot: "natural" is 5 here and for shoes, 3
        // for bags and 1 for hair. Compare families across slots by code, not by number.
        var coatFams = new[] { Fam(Slot.Coat, 1, "pastel", "파스텔", F.Pastel), Fam(Slot.Coat, 2, "vivid", "비비드", F.Vivid), Fam(Slot.Coat, 3, "mono", "모노톤", F.Mono), Fam(Slot.Coat, 4, "denim", "데님", F.Denim), Fam(Slot.Coat, 5, "natural", "내추럴", F.Natural) };
        var sockFams = new[] { Fam(Slot.Socks, 1, "pastel", "파스텔", F.Pastel), Fam(Slot.Socks, 2, "vivid", "비비드", F.Vivid), Fam(Slot.Socks, 3, "mono", "모노톤", F.Mono) };
        var shoeFams = new[] { Fam(Slot.Shoes, 1, "pastel", "파스텔", F.Pastel), Fam(Slot.Shoes, 2, "vivid", "비비드", F.Vivid), Fam(Slot.Shoes, 3, "mono", "모노톤", F.Mono), Fam(Slot.Shoes, 4, "sporty", "스포티", F.Sporty), Fam(Slot.Shoes, 5, "natural", "내추럴", F.Natural) };
        // Turns colour names into colourways in the order given. Straw is caught first and the
        // other names go to the shared picker. Within this method the name hides the public Of
        // that takes a slot.
        Colorway[] Of(params string[] names) => names.Select(n => n == "밀짚" ? Straw : A(n)).ToArray();
        var hatFams = new[] { Fam(Slot.Hat, 1, "casual", "캐주얼", Of("레드", "스카이", "레몬", "민트", "핑크")), Fam(Slot.Hat, 2, "classic", "클래식", Of("밀짚", "블랙", "레드", "화이트")), Fam(Slot.Hat, 3, "fantasy", "판타지", Of("바이올렛", "블랙", "레몬")) };
        var hairAccFams = new[] { Fam(Slot.HairAccessory, 1, "ribbon", "리본", Of("핑크", "레드", "스카이", "민트", "바이올렛")), Fam(Slot.HairAccessory, 2, "band", "머리띠", Of("핑크", "블랙", "화이트", "브라운", "스카이")), Fam(Slot.HairAccessory, 3, "pin", "헤어핀", Of("골드", "실버", "레드", "코랄")) };
        var glassesFams = new[] { Fam(Slot.Glasses, 1, "glasses", "안경", Of("골드", "블랙", "실버", "브라운")), Fam(Slot.Glasses, 2, "shades", "선글라스", Of("핑크", "레드", "스카이", "바이올렛")) };
        var earringFams = new[] { Fam(Slot.Earrings, 1, "simple", "심플", Of("화이트", "골드", "실버")), Fam(Slot.Earrings, 2, "point", "포인트", Of("스카이", "레드", "핑크", "바이올렛", "민트")) };
        var necklaceFams = new[] { Fam(Slot.Necklace, 1, "simple", "심플", Of("화이트", "핑크", "블랙", "골드")), Fam(Slot.Necklace, 2, "point", "포인트", Of("핑크", "레드", "바이올렛", "스카이", "민트")) };
        var bagFams = new[] { Fam(Slot.Bag, 1, "pastel", "파스텔", F.Pastel), Fam(Slot.Bag, 2, "vivid", "비비드", F.Vivid), Fam(Slot.Bag, 3, "natural", "내추럴", F.Natural) };

        var categories = new List<Category>
        {
            // Table order is the order of the dressing room's tabs.
            new(Slot.Hair, "hair", "헤어", true, hairFams),
            new(Slot.Face, "face", "얼굴", true, []),
            new(Slot.Top, "top", "원피스·상의", true, topFams),
            new(Slot.Bottom, "bottom", "하의", true, bottomFams),
            new(Slot.Coat, "coat", "아우터", true, coatFams),
            new(Slot.Socks, "socks", "양말", true, sockFams),
            new(Slot.Shoes, "shoes", "신발", true, shoeFams),
            new(Slot.Hat, "hat", "모자", true, hatFams),
            new(Slot.HairAccessory, "hairacc", "헤어 소품", true, hairAccFams),
            new(Slot.Glasses, "glasses", "안경", true, glassesFams),
            new(Slot.Earrings, "earrings", "귀걸이", true, earringFams),
            new(Slot.Necklace, "necklace", "목걸이", true, necklaceFams),
            new(Slot.Bag, "bag", "가방", true, bagFams),
            new(Slot.Gloves, "gloves", "장갑", true, []),
            new(Slot.HandItem, "hand", "손 소품", true, []),
            new(Slot.Wings, "wings", "날개", true, []),
            new(Slot.Effect, "effect", "이펙트", true, []),
            new(Slot.Pet, "pet", "펫", true, []),
            new(Slot.Background, "bg", "배경", true, []),
            new(Slot.Body, "body", "몸", false, []),
        };
        return categories;
    }

    private static Colorway A(string name) => F.Pick(name);
}
