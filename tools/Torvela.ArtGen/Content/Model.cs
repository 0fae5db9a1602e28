using SkiaSharp;

namespace Torvela.ArtGen.Content;

/// <summary>The twenty costume slots; each is also the category of the items worn there.</summary>
public enum Slot
{
    Body = 0, Face = 1, Hair = 2, Coat = 3, Top = 4, Bottom = 5, Socks = 6, Shoes = 7, Hat = 8, HairAccessory = 9,
    Glasses = 10, Earrings = 11, Necklace = 12, Background = 13, Bag = 14, Gloves = 15, Wings = 16, HandItem = 17,
    Effect = 18, Pet = 19,
}

/// <summary>How an item is obtained (the item table's buy type).</summary>
public static class Buy
{
    public const int Free = 0, Jewels = 1, Job = 2, Contest = 3, Advert = 4, Gift = 100;
}

/// <summary>One colour of an item: its main colour, a trim colour and an accent.</summary>
public sealed record Colorway(string Name, SKColor Main, SKColor Trim, SKColor Accent);

/// <summary>A colour or style family: a sub-category of one category, with its small palette.</summary>
public sealed record Family(int Key, string Code, string Name, Slot Slot, IReadOnlyList<Colorway> Colours);

/// <summary>A category: its slot, its name, whether it is a tab, and its families.</summary>
public sealed record Category(Slot Slot, string Code, string Name, bool Show, IReadOnlyList<Family> Families)
{
    /// <summary>The number items carry in their category field.</summary>
    public int CategoryIndex => (int)Slot + 1;

    public int Index => (int)Slot;

    public string TabSprite => "cat_tab_" + ((int)Slot % 3);

    public string TabIcon => "cat_" + Code;
}

/// <summary>One picture of an item on the reference canvas, drawn at a sorting order.</summary>
public sealed record Layer(string Suffix, int Order, Action<SKCanvas> Draw);

/// <summary>Everything the tables, the part templates and the icons know of one item; its name is the Korean one.</summary>
public sealed record Item(
    int Key, Slot Slot, string Code, string Name, string English, Family? Family, IReadOnlyList<Layer> Layers,
    int BuyType, int Price, int Points, int Store, bool Show, string? Scene)
{
    /// <summary>The part template's name, or for a background the scene's sprite.</summary>
    public string Resource => Scene ?? $"{Code}_{Key}";

    public string Icon => $"icon_{Code}_{Key}";

    public string LayerSprite(Layer l) => Layers.Count == 1 ? Resource : $"{Resource}_{l.Suffix}";
}

/// <summary>The sorting orders of the parts, lower further back.</summary>
public static class Order
{
    public const int Wings = 10, EffectBack = 11, HatBack = 12, CoatBack = 14, HairBack = 16, BagBack = 18;
    public const int Body = 20, Face = 30, Socks = 34, Gloves = 36, Shoes = 40, Bottom = 50, Top = 60, Coat = 70;
    public const int Necklace = 80, Bag = 82, HandItem = 84, Pet = 86, HairFront = 90;
    public const int Earrings = 98, Glasses = 100, HairAccessory = 102, Hat = 104, Effect = 110;
}
