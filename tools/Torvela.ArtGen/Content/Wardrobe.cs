using SkiaSharp;
using Torvela.ArtGen.Character;
using F = Torvela.ArtGen.Content.Families;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>How an item is obtained: buy type, price in jewels, points, store, and whether it is listed.</summary>
public sealed record Deal(int BuyType, int Price, int Points, int Store = 0, bool Show = true)
{
    public static Deal Default => new(Buy.Free, 0, 0);
    public static Deal Free => new(Buy.Free, 0, 2);
    public static Deal Jewels(int price) => new(Buy.Jewels, price, Math.Max(5, price / 10));
    public static Deal Advert => new(Buy.Advert, 0, 15);
    public static Deal Job => new(Buy.Job, 0, 40);
    public static Deal Contest => new(Buy.Contest, 0, 150);
    public static Deal Gift => new(Buy.Gift, 0, 20);
    public static Deal InStore(int store, int price) => new(Buy.Jewels, price, price / 10 + 5, store);
    public static Deal Retired(int price) => new(Buy.Jewels, price, price / 10, Show: false);
}

/// <summary>
/// Every category, colour family and item of the game, with the drawing of each item: the one
/// source that the item table, the part templates, the part pictures and the icons are made from.
/// </summary>
public sealed class Wardrobe
{
    public IReadOnlyList<Category> Categories { get; }
    public IReadOnlyList<Item> Items { get; }
    public IReadOnlyList<Family> AllFamilies => Categories.SelectMany(c => c.Families).ToList();

    /// <summary>The costume the dressing room falls back to, slot by slot.</summary>
    public static readonly int[] DefaultCostume = [0, 328, 151, -1, 819, 1, -1, -1, -1, -1, -1, -1, -1, 321, -1, -1, -1, -1, -1, -1];

    private Wardrobe(IReadOnlyList<Category> categories, IReadOnlyList<Item> items)
    {
        Categories = categories;
        Items = items;
    }

    public Category Of(Slot s) => Categories.First(c => c.Slot == s);

    public Item Find(int key) => Items.First(i => i.Key == key);

    // ---- building ----

    private static Family Fam(Slot slot, int n, string code, string name, Colorway[] colours) => new((int)slot * 10 + n, code, name, slot, colours);

    private static Family[] Clothes(Slot slot) =>
    [
        Fam(slot, 1, "pastel", "파스텔", F.Pastel), Fam(slot, 2, "vivid", "비비드", F.Vivid), Fam(slot, 3, "mono", "모노톤", F.Mono),
        Fam(slot, 4, "denim", "데님", F.Denim), Fam(slot, 5, "floral", "플로럴", F.Floral), Fam(slot, 6, "sporty", "스포티", F.Sporty),
        Fam(slot, 7, "formal", "포멀", F.Formal),
    ];

    private sealed class Shelf(Slot slot, string code, Family[] families, int first, int last, List<Item> into)
    {
        private int _next = first;
        private readonly int _first = first;

        public Family F(string code) => families.First(f => f.Code == code);

        /// <summary>A colour of a family by its name.</summary>
        public (Family, Colorway) C(string family, string colour)
        {
            var f = F(family);
            return (f, f.Colours.First(c => c.Name == colour));
        }

        private int NextKey(HashSet<int> taken)
        {
            while (taken.Contains(_next) || Reserved.Contains(_next)) _next++;
            if (_next > last) throw new InvalidOperationException($"{slot}: keys {_first} to {last} are used up");
            return _next++;
        }

        public readonly HashSet<int> Taken = [];

        public void Add(string name, Family? family, IReadOnlyList<Layer> layers, Deal deal, int? key = null, string? scene = null)
        {
            var k = key ?? NextKey(Taken);
            Taken.Add(k);
            into.Add(new Item(k, slot, code, name, family, layers, deal.BuyType, deal.Price, deal.Points, deal.Store, deal.Show, scene));
        }
    }

    /// <summary>Keys the game names, which the shelves hand out only where they are asked for.</summary>
    private static readonly HashSet<int> Reserved = [0, 1, 19, 151, 321, 328, 819, 821];

    public static Wardrobe Build()
    {
        var items = new List<Item>();
        Shelf S(Slot slot, string code, Family[] fams, int first, int last) => new(slot, code, fams, first, last, items);

        var hairFams = new[] { Fam(Slot.Hair, 1, "natural", "내추럴", F.HairNatural), Fam(Slot.Hair, 2, "pastel", "파스텔", F.HairPastel), Fam(Slot.Hair, 3, "vivid", "비비드", F.HairVivid) };
        var topFams = Clothes(Slot.Top);
        var bottomFams = Clothes(Slot.Bottom);
        var coatFams = new[] { Fam(Slot.Coat, 1, "pastel", "파스텔", F.Pastel), Fam(Slot.Coat, 2, "vivid", "비비드", F.Vivid), Fam(Slot.Coat, 3, "mono", "모노톤", F.Mono), Fam(Slot.Coat, 4, "denim", "데님", F.Denim), Fam(Slot.Coat, 5, "natural", "내추럴", F.Natural) };
        var sockFams = new[] { Fam(Slot.Socks, 1, "pastel", "파스텔", F.Pastel), Fam(Slot.Socks, 2, "vivid", "비비드", F.Vivid), Fam(Slot.Socks, 3, "mono", "모노톤", F.Mono) };
        var shoeFams = new[] { Fam(Slot.Shoes, 1, "pastel", "파스텔", F.Pastel), Fam(Slot.Shoes, 2, "vivid", "비비드", F.Vivid), Fam(Slot.Shoes, 3, "mono", "모노톤", F.Mono), Fam(Slot.Shoes, 4, "sporty", "스포티", F.Sporty), Fam(Slot.Shoes, 5, "natural", "내추럴", F.Natural) };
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

        // ---- body ----
        var body = S(Slot.Body, "body", [], 0, 0);
        body.Add("기본 몸", null, [new("main", Order.Body, Character.Body.Draw)], Deal.Default with { Show = false }, key: 0);

        Faces(S(Slot.Face, "face", [], 328, 349));
        Hairs(S(Slot.Hair, "hair", hairFams, 151, 199));
        TopsAndDresses(S(Slot.Top, "top", topFams, 801, 869));
        BottomsList(S(Slot.Bottom, "bottom", bottomFams, 1, 49));
        CoatsList(S(Slot.Coat, "coat", coatFams, 401, 449));
        SocksList(S(Slot.Socks, "socks", sockFams, 451, 499));
        ShoesList(S(Slot.Shoes, "shoes", shoeFams, 501, 549));
        HatsList(S(Slot.Hat, "hat", hatFams, 551, 599));
        HairThings(S(Slot.HairAccessory, "hairacc", hairAccFams, 601, 649));
        GlassesList(S(Slot.Glasses, "glasses", glassesFams, 651, 670));
        EarringsList(S(Slot.Earrings, "earrings", earringFams, 671, 699));
        Necklaces(S(Slot.Necklace, "necklace", necklaceFams, 701, 729));
        Bags(S(Slot.Bag, "bag", bagFams, 731, 759));
        GlovesList(S(Slot.Gloves, "gloves", [], 761, 789));
        WingsList(S(Slot.Wings, "wings", [], 901, 929));
        HandItems(S(Slot.HandItem, "hand", [], 931, 959));
        EffectsList(S(Slot.Effect, "effect", [], 961, 979));
        Pets(S(Slot.Pet, "pet", [], 981, 999));
        Backgrounds(S(Slot.Background, "bg", [], 313, 321));

        var keys = new HashSet<int>();
        foreach (var i in items)
            if (!keys.Add(i.Key)) throw new InvalidOperationException($"item key {i.Key} is used twice");
        return new Wardrobe(categories, items);
    }

    private static Colorway A(string name) => F.Pick(name);

    // ---- faces ----

    private static void Faces(Shelf s)
    {
        void Add(string name, FaceStyle f, Deal d, int? key = null)
            => s.Add(name, null, [new("main", Order.Face, c => Character.Faces.Draw(c, f))], d, key);
        var violet = P.Hex("#8A5CC8");
        Add("방긋 얼굴", new(EyeShape.Round, violet, MouthShape.Smile), Deal.Default, 328);
        Add("반짝 눈", new(EyeShape.Sparkle, P.Hex("#3E9BD8"), MouthShape.Open), Deal.Free);
        Add("웃는 눈", new(EyeShape.Happy, violet, MouthShape.Cat, Blush: 0.7f), Deal.Free);
        Add("찡긋 윙크", new(EyeShape.Wink, P.Hex("#9A6A4E"), MouthShape.Tongue), Deal.Jewels(120));
        Add("고양이 눈", new(EyeShape.Cat, P.Hex("#3FAF6E"), MouthShape.Smirk), Deal.Jewels(150));
        Add("졸린 눈", new(EyeShape.Sleepy, P.Hex("#9A6A4E"), MouthShape.SmallO, BrowShape.Worried), Deal.Jewels(100));
        Add("하트 눈", new(EyeShape.Heart, P.Hex("#FF6F9F"), MouthShape.Open, Blush: 0.8f), Deal.Advert);
        Add("별빛 눈", new(EyeShape.Star, P.Hex("#F2A23C"), MouthShape.Grin, BrowShape.Raised), Deal.Jewels(300));
        Add("울먹 얼굴", new(EyeShape.Teary, P.Hex("#4E8FE0"), MouthShape.Pout, BrowShape.Worried), Deal.Jewels(120));
        Add("다정한 눈", new(EyeShape.Gentle, violet, MouthShape.Smile, Lips: P.Hex("#E0567A")), Deal.Jewels(200));
        Add("씩씩한 얼굴", new(EyeShape.Round, P.Hex("#D04860"), MouthShape.Grin, BrowShape.Brave), Deal.Jewels(150));
        Add("주근깨 얼굴", new(EyeShape.Round, P.Hex("#3FAF6E"), MouthShape.Smile, Freckles: true), Deal.Jewels(100));
        Add("데일리 메이크업", new(EyeShape.Gentle, P.Hex("#9A6A4E"), MouthShape.Smile, Shadow: P.Hex("#FF8FA8"), Lips: P.Hex("#E0567A"), BeautyMark: true), Deal.Jewels(400));
        Add("아이돌 메이크업", new(EyeShape.Sparkle, P.Hex("#FF6F9F"), MouthShape.Open, Shadow: P.Hex("#B79CFF"), Lips: P.Hex("#F05A86"), CheekStar: true), Deal.Jewels(800));
        Add("발그레 얼굴", new(EyeShape.Round, P.Hex("#E59A3C"), MouthShape.Cat, Blush: 0.95f), Deal.Jewels(80));
        Add("새침한 얼굴", new(EyeShape.Cat, violet, MouthShape.Pout, BrowShape.Raised), Deal.Jewels(200));
    }

    // ---- hair ----

    private static void Hairs(Shelf s)
    {
        void Add(string noun, HairStyle style, string fam, string colour, Deal d, int? key = null)
        {
            var (f, c) = s.C(fam, colour);
            s.Add($"{c.Name} {noun}", f, Hair.Layers(style, c.Main, c.Trim), d, key);
        }
        var bob = new HairStyle(Bangs.Blunt, Locks.Short, HairBack.Bob);
        Add("단발 보브", bob, "natural", "초코 브라운", Deal.Default, 151);
        Add("단발 보브", bob, "natural", "흑발", Deal.Jewels(150));
        Add("단발 보브", bob, "pastel", "벚꽃 핑크", Deal.Jewels(200));
        var longHair = new HairStyle(Bangs.Swept, Locks.Long, HairBack.Long);
        Add("긴 생머리", longHair, "natural", "허니 블론드", Deal.Free);
        Add("긴 생머리", longHair, "natural", "흑발", Deal.Jewels(150));
        Add("긴 생머리", longHair, "pastel", "라벤더", Deal.Jewels(200));
        Add("긴 생머리", longHair, "vivid", "사파이어", Deal.Jewels(300));
        var wavy = new HairStyle(Bangs.Curtain, Locks.Long, HairBack.Wavy);
        Add("웨이브 롱", wavy, "natural", "밤색", Deal.Jewels(200));
        Add("웨이브 롱", wavy, "pastel", "벚꽃 핑크", Deal.Jewels(250));
        Add("웨이브 롱", wavy, "vivid", "루비 레드", Deal.Jewels(300));
        var pony = new HairStyle(Bangs.Choppy, Locks.Short, HairBack.Ponytail, true);
        Add("포니테일", pony, "natural", "흑발", Deal.Free);
        Add("포니테일", pony, "natural", "애쉬 브라운", Deal.Jewels(150));
        Add("포니테일", pony, "pastel", "민트", Deal.Jewels(200));
        var buns = new HairStyle(Bangs.Round, Locks.None, HairBack.Buns);
        Add("당고 머리", buns, "natural", "초코 브라운", Deal.Jewels(150));
        Add("당고 머리", buns, "pastel", "라벤더", Deal.Jewels(250));
        Add("당고 머리", buns, "vivid", "바이올렛", Deal.Advert);
        var twins = new HairStyle(Bangs.Wispy, Locks.Short, HairBack.TwinTails);
        Add("트윈테일", twins, "natural", "밤색", Deal.Free);
        Add("트윈테일", twins, "natural", "허니 블론드", Deal.Jewels(200));
        Add("트윈테일", twins, "pastel", "소다 블루", Deal.Jewels(250));
        Add("트윈테일", twins, "vivid", "루비 레드", Deal.Jewels(300));
        var hime = new HairStyle(Bangs.Blunt, Locks.Long, HairBack.Hime);
        Add("공주 머리", hime, "natural", "흑발", Deal.Jewels(200));
        Add("공주 머리", hime, "vivid", "실버", Deal.InStore(2, 400));
        var side = new HairStyle(Bangs.Swept, Locks.Short, HairBack.SidePony);
        Add("사이드 포니", side, "natural", "허니 블론드", Deal.Jewels(150));
        Add("사이드 포니", side, "pastel", "민트", Deal.Jewels(200));
        var braids = new HairStyle(Bangs.Wispy, Locks.None, HairBack.Braids);
        Add("땋은 머리", braids, "natural", "밤색", Deal.Jewels(150));
        Add("땋은 머리", braids, "pastel", "피치", Deal.Jewels(200));
        Add("땋은 머리", braids, "vivid", "루비 레드", Deal.Jewels(250));
        var pixie = new HairStyle(Bangs.Choppy, Locks.None, HairBack.Pixie, true);
        Add("픽시 컷", pixie, "natural", "애쉬 브라운", Deal.Jewels(100));
        Add("픽시 컷", pixie, "pastel", "소다 블루", Deal.Jewels(200));
        var curly = new HairStyle(Bangs.Round, Locks.Short, HairBack.Curly);
        Add("뽀글 파마", curly, "natural", "초코 브라운", Deal.Jewels(200));
        Add("뽀글 파마", curly, "pastel", "피치", Deal.Jewels(250));
        var drills = new HairStyle(Bangs.Curtain, Locks.Curled, HairBack.Drills);
        Add("드릴 컬", drills, "natural", "허니 블론드", Deal.Jewels(500));
        Add("드릴 컬", drills, "pastel", "벚꽃 핑크", Deal.InStore(2, 600));
        Add("드릴 컬", drills, "vivid", "실버", Deal.Gift);
        var shag = new HairStyle(Bangs.Choppy, Locks.Short, HairBack.Shag);
        Add("울프 컷", shag, "natural", "흑발", Deal.Jewels(250));
        Add("울프 컷", shag, "vivid", "바이올렛", Deal.Jewels(300));
        var low = new HairStyle(Bangs.Blunt, Locks.Short, HairBack.LowTails);
        Add("낮은 양갈래", low, "natural", "밤색", Deal.Jewels(150));
        Add("낮은 양갈래", low, "pastel", "라벤더", Deal.Jewels(200));
        Add("낮은 양갈래", low, "vivid", "실버", Deal.InStore(2, 350));
        Add("가르마 생머리", new HairStyle(Bangs.Curtain, Locks.Long, HairBack.Long), "pastel", "소다 블루", Deal.Jewels(250));
    }

    // ---- tops and dresses ----

    private static void TopsAndDresses(Shelf s)
    {
        void Add(string noun, TopStyle style, string fam, string colour, Deal d, int? key = null)
        {
            var (f, c) = s.C(fam, colour);
            s.Add($"{c.Name} {noun}", f, Tops.Layers(style, c), d, key);
        }
        var basic = new TopStyle(Neck.Round, Sleeve.Puff, 720, Skirt.ALine, 118, Hem.Scallop, Waist: Waist.Sash);
        Add("퍼프 원피스", basic, "pastel", "딸기우유", Deal.Default, 819);
        Add("퍼프 원피스", basic, "pastel", "하늘", Deal.Jewels(250));
        Add("퍼프 원피스", basic, "vivid", "체리", Deal.Jewels(300));
        var dots = basic with { Pattern = Pattern.Dots };
        Add("도트 원피스", dots, "pastel", "라벤더", Deal.Jewels(300));
        Add("도트 원피스", dots, "mono", "블랙", Deal.Jewels(350));
        var flower = new TopStyle(Neck.Square, Sleeve.Puff34, 800, Skirt.Full, 150, Hem.Lace, Pattern.Floral, Waist.Band);
        Add("플라워 드레스", flower, "floral", "장미", Deal.Jewels(600));
        Add("플라워 드레스", flower, "floral", "블루벨", Deal.Jewels(600));
        Add("플라워 드레스", flower, "floral", "데이지", Deal.Advert);
        var tiered = new TopStyle(Neck.V, Sleeve.Cap, 740, Skirt.Tiered, 130, Pattern: Pattern.Stars);
        Add("별빛 티어드 원피스", tiered, "formal", "네이비", Deal.Jewels(400));
        Add("별빛 티어드 원피스", tiered, "vivid", "체리", Deal.Jewels(400));
        var maxi = new TopStyle(Neck.V, Sleeve.Bell, 900, Skirt.Maxi, 120, Waist: Waist.Belt);
        Add("맥시 드레스", maxi, "formal", "버건디", Deal.Jewels(500));
        Add("맥시 드레스", maxi with { Pattern = Pattern.Daisies }, "floral", "라일락", Deal.InStore(1, 450));
        var halter = new TopStyle(Neck.Halter, Sleeve.None, 740, Skirt.Tiered, 130, Pattern: Pattern.Daisies);
        Add("홀터 원피스", halter, "vivid", "라임", Deal.Jewels(350));
        Add("홀터 원피스", halter, "pastel", "레몬", Deal.Jewels(300));
        var collar = new TopStyle(Neck.PeterPan, Sleeve.Puff, 700, Skirt.Pleated, 110, Waist: Waist.Empire, Trim: Trim.NeckBow);
        Add("칼라 원피스", collar, "pastel", "민트", Deal.Jewels(350));
        Add("칼라 원피스", collar, "formal", "샴페인", Deal.Jewels(450));
        var tube = new TopStyle(Neck.Tube, Sleeve.None, 730, Skirt.Bubble, 110, Pattern: Pattern.Stripes);
        Add("스트라이프 벌룬 원피스", tube, "pastel", "하늘", Deal.Jewels(300));
        Add("스트라이프 벌룬 원피스", tube, "mono", "화이트", Deal.Jewels(300));
        var apron = new TopStyle(Neck.Square, Sleeve.Puff, 740, Skirt.ALine, 118, Hem.Frill, Pattern.Gingham, Trim: Trim.Apron);
        Add("카페 앞치마 원피스", apron, "pastel", "딸기우유", Deal.Job);
        Add("피크닉 앞치마 원피스", apron, "vivid", "코발트", Deal.InStore(1, 700));
        var idol = new TopStyle(Neck.Square, Sleeve.Puff, 700, Skirt.Full, 150, Hem.Frill, Pattern.Stars, Waist.Sash, Trim.NeckBow);
        s.Add("아이돌 무대 드레스", s.F("vivid"), Tops.Layers(idol, new Colorway("아이돌", P.Hex("#FF6FB0"), P.Hex("#FFFFFF"), P.Hex("#FFD35C"))), Deal.Contest, 821);
        var denimDress = new TopStyle(Neck.Shirt, Sleeve.Short, 760, Skirt.Straight, 80, Pattern: Pattern.Denim, Waist: Waist.Belt, Trim: Trim.Buttons);
        Add("데님 셔츠 원피스", denimDress, "denim", "중청", Deal.Jewels(400));
        Add("데님 셔츠 원피스", denimDress, "denim", "연청", Deal.Jewels(350));
        var tennis = new TopStyle(Neck.V, Sleeve.None, 700, Skirt.Pleated, 104, Trim: Trim.Stripe);
        Add("테니스 원피스", tennis, "sporty", "레드", Deal.Jewels(400));
        Add("테니스 원피스", tennis, "sporty", "네이비", Deal.Jewels(400));
        var gown = new TopStyle(Neck.OffShoulder, Sleeve.None, 900, Skirt.Full, 170, Hem.Frill, Waist: Waist.Sash);
        Add("공주님 드레스", gown, "formal", "샴페인", Deal.InStore(1, 1500));
        Add("공주님 드레스", gown, "pastel", "라벤더", Deal.InStore(1, 1800));
        Add("세일러 원피스", new TopStyle(Neck.Sailor, Sleeve.Short, 720, Skirt.Pleated, 110, Waist: Waist.Band), "formal", "네이비", Deal.Jewels(400));
        Add("체크 원피스", new TopStyle(Neck.Square, Sleeve.Puff, 740, Skirt.ALine, 118, Pattern: Pattern.Plaid, Waist: Waist.Band), "formal", "버건디", Deal.Jewels(350));
        var knitDress = new TopStyle(Neck.Turtle, Sleeve.Long, 800, Skirt.Straight, 80, Pattern: Pattern.Knit, Loose: true);
        Add("니트 원피스", knitDress, "mono", "그레이", Deal.Jewels(400));
        Add("니트 원피스", knitDress, "mono", "블랙", Deal.InStore(1, 500));

        // Tops.
        Add("세일러 블라우스", new TopStyle(Neck.Sailor, Sleeve.Short, 600), "formal", "네이비", Deal.Free, 19);
        var heart = new TopStyle(Neck.Round, Sleeve.Short, 604, Trim: Trim.Heart);
        Add("하트 티셔츠", heart, "vivid", "체리", Deal.Free);
        Add("하트 티셔츠", heart, "pastel", "하늘", Deal.Jewels(120));
        var stripes = new TopStyle(Neck.Round, Sleeve.Short, 604, Pattern: Pattern.Breton);
        Add("보더 티셔츠", stripes, "mono", "블랙", Deal.Jewels(150));
        Add("보더 티셔츠", stripes, "vivid", "코발트", Deal.Jewels(150));
        var turtle = new TopStyle(Neck.Turtle, Sleeve.Long, 640, Pattern: Pattern.Knit, Loose: true);
        Add("터틀넥 니트", turtle, "pastel", "하늘", Deal.Jewels(250));
        Add("터틀넥 니트", turtle, "mono", "그레이", Deal.Jewels(250));
        Add("터틀넥 니트", turtle, "pastel", "레몬", Deal.Jewels(250));
        var offShoulder = new TopStyle(Neck.OffShoulder, Sleeve.None, 560, Pattern: Pattern.Gingham);
        Add("오프숄더 블라우스", offShoulder, "pastel", "딸기우유", Deal.Jewels(200));
        Add("오프숄더 블라우스", offShoulder, "vivid", "라임", Deal.Jewels(200));
        var shirt = new TopStyle(Neck.Shirt, Sleeve.Long, 604, Trim: Trim.Buttons | Trim.Tie);
        Add("넥타이 셔츠", shirt, "mono", "화이트", Deal.Jewels(200));
        Add("넥타이 셔츠", shirt, "formal", "샴페인", Deal.Jewels(300));
        var blouse = new TopStyle(Neck.PeterPan, Sleeve.Puff, 600, Trim: Trim.LaceCollar | Trim.NeckBow);
        Add("레이스 칼라 블라우스", blouse, "pastel", "라벤더", Deal.Jewels(250));
        Add("레이스 칼라 블라우스", blouse, "mono", "화이트", Deal.Jewels(250));
        var crop = new TopStyle(Neck.Round, Sleeve.Short, 540);
        Add("크롭 티", crop, "vivid", "라임", Deal.Jewels(120));
        Add("크롭 티", crop, "mono", "블랙", Deal.Jewels(120));
        var jersey = new TopStyle(Neck.Round, Sleeve.Cap, 600, Trim: Trim.Number | Trim.Stripe);
        Add("스포츠 저지", jersey, "sporty", "레드", Deal.Jewels(200));
        Add("스포츠 저지", jersey, "sporty", "그린", Deal.Jewels(200));
        Add("스포츠 저지", jersey, "sporty", "네이비", Deal.InStore(3, 600));
        var denimShirt = new TopStyle(Neck.Shirt, Sleeve.Long, 610, Pattern: Pattern.Denim, Trim: Trim.Buttons | Trim.Pocket);
        Add("데님 셔츠", denimShirt, "denim", "연청", Deal.Jewels(250));
        Add("데님 셔츠", denimShirt, "denim", "진청", Deal.Jewels(250));
        var peplum = new TopStyle(Neck.Scoop, Sleeve.Flutter, 604, Pattern: Pattern.Floral, Trim: Trim.Peplum);
        Add("페플럼 블라우스", peplum, "floral", "장미", Deal.Jewels(300));
        Add("페플럼 블라우스", peplum, "floral", "데이지", Deal.Jewels(300));
        var tubeTop = new TopStyle(Neck.Tube, Sleeve.None, 560, Pattern: Pattern.Stars);
        Add("튜브 탑", tubeTop, "vivid", "체리", Deal.Jewels(150));
        Add("튜브 탑", tubeTop, "pastel", "레몬", Deal.Jewels(150));
        var hoodie = new TopStyle(Neck.Round, Sleeve.Long, 620, Trim: Trim.Zip | Trim.Hood);
        Add("후드 집업", hoodie, "sporty", "옐로", Deal.Jewels(300));
        Add("후드 집업", hoodie, "mono", "그레이", Deal.InStore(3, 450));
        Add("레이스업 블라우스", new TopStyle(Neck.Square, Sleeve.Puff34, 600, Trim: Trim.Cross), "formal", "샴페인", Deal.InStore(1, 350));
        Add("별 티셔츠", new TopStyle(Neck.Round, Sleeve.Short, 604, Trim: Trim.Star), "pastel", "레몬", Deal.Free);
        Add("봄맞이 티셔츠", heart, "floral", "장미", Deal.Retired(150));
    }

    // ---- bottoms ----

    private static void BottomsList(Shelf s)
    {
        void Add(string noun, BottomStyle style, string fam, string colour, Deal d, int? key = null)
        {
            var (f, c) = s.C(fam, colour);
            s.Add($"{c.Name} {noun}", f, Bottoms.Layers(style, c), d, key);
        }
        var pleats = new BottomStyle(BottomKind.Pleated, 700, 98);
        s.Add("세일러 플리츠 스커트", s.F("formal"), Bottoms.Layers(pleats, s.C("formal", "네이비").Item2), Deal.Default, 1);
        Add("플리츠 스커트", pleats, "pastel", "딸기우유", Deal.Free);
        Add("체크 플리츠 스커트", pleats with { Pattern = Pattern.Plaid }, "formal", "버건디", Deal.Jewels(200));
        var aline = new BottomStyle(BottomKind.ALine, 720, 110, Pattern.Gingham);
        Add("깅엄 스커트", aline, "pastel", "하늘", Deal.Jewels(150));
        Add("깅엄 스커트", aline, "pastel", "레몬", Deal.Jewels(150));
        var tutu = new BottomStyle(BottomKind.Tutu, 690, 130);
        Add("튜튜 스커트", tutu, "pastel", "민트", Deal.Jewels(300));
        Add("튜튜 스커트", tutu, "pastel", "라벤더", Deal.Jewels(300));
        Add("튜튜 스커트", tutu, "vivid", "체리", Deal.Jewels(300));
        var tiered = new BottomStyle(BottomKind.Tiered, 740, 120, Pattern.Floral);
        Add("티어드 스커트", tiered, "floral", "장미", Deal.Jewels(250));
        Add("티어드 스커트", tiered, "floral", "블루벨", Deal.Jewels(250));
        var pencil = new BottomStyle(BottomKind.Pencil, 740, 70);
        Add("펜슬 스커트", pencil, "mono", "블랙", Deal.Jewels(200));
        Add("펜슬 스커트", pencil, "formal", "버건디", Deal.InStore(1, 250));
        var bubble = new BottomStyle(BottomKind.Bubble, 690, 110, Pattern.Dots);
        Add("벌룬 스커트", bubble, "vivid", "체리", Deal.Jewels(200));
        Add("벌룬 스커트", bubble, "vivid", "퍼플", Deal.Jewels(200));
        var skater = new BottomStyle(BottomKind.Skater, 680, 120, Stripe: true);
        Add("스케이터 스커트", skater, "sporty", "레드", Deal.Jewels(200));
        Add("스케이터 스커트", skater, "sporty", "네이비", Deal.Jewels(200));
        var maxi = new BottomStyle(BottomKind.Maxi, 920, 110, Pattern.Daisies);
        Add("롱 스커트", maxi, "floral", "데이지", Deal.Jewels(300));
        Add("롱 스커트", maxi, "floral", "라일락", Deal.Jewels(300));
        var shorts = new BottomStyle(BottomKind.Shorts, 660, Denim: true, Cuffs: true);
        Add("데님 반바지", shorts, "denim", "중청", Deal.Free);
        Add("데님 반바지", shorts, "denim", "연청", Deal.Jewels(150));
        var bloomers = new BottomStyle(BottomKind.Bloomers, 650, Pattern: Pattern.Stars);
        Add("블루머 반바지", bloomers, "pastel", "하늘", Deal.Jewels(120));
        Add("블루머 반바지", bloomers, "pastel", "라벤더", Deal.Jewels(120));
        var jeans = new BottomStyle(BottomKind.Jeans, 924, Denim: true);
        Add("청바지", jeans, "denim", "진청", Deal.Jewels(200));
        Add("청바지", jeans, "denim", "중청", Deal.Jewels(200));
        var wide = new BottomStyle(BottomKind.Wide, 930, Pattern: Pattern.Pinstripe);
        Add("와이드 팬츠", wide, "formal", "네이비", Deal.Jewels(300));
        Add("와이드 팬츠", wide, "mono", "화이트", Deal.Jewels(250));
        Add("와이드 팬츠", wide, "formal", "블랙", Deal.InStore(1, 350));
        var cargo = new BottomStyle(BottomKind.Cargo, 920);
        Add("카고 팬츠", cargo, "mono", "그레이", Deal.Jewels(250));
        Add("카고 팬츠", cargo, "mono", "블랙", Deal.Jewels(250));
        var joggers = new BottomStyle(BottomKind.Joggers, 910, Stripe: true);
        Add("조거 팬츠", joggers, "sporty", "레드", Deal.Jewels(200));
        Add("조거 팬츠", joggers, "sporty", "옐로", Deal.InStore(3, 300));
        var leggings = new BottomStyle(BottomKind.Leggings, 900);
        Add("레깅스", leggings, "mono", "블랙", Deal.Jewels(100));
        Add("레깅스", leggings, "sporty", "네이비", Deal.Jewels(150));
        Add("체크 큘롯", new BottomStyle(BottomKind.Culottes, 820, Pattern: Pattern.Plaid), "pastel", "딸기우유", Deal.Jewels(200));
        var denimSkirt = new BottomStyle(BottomKind.ALine, 690, 92, Denim: true);
        Add("데님 미니스커트", denimSkirt, "denim", "연청", Deal.Jewels(180));
        Add("데님 미니스커트", denimSkirt, "denim", "진청", Deal.Advert);
    }

    // ---- coats ----

    private static void CoatsList(Shelf s)
    {
        void Add(string noun, CoatStyle style, string fam, string colour, Deal d)
        {
            var (f, c) = s.C(fam, colour);
            s.Add($"{c.Name} {noun}", f, Coats.Layers(style, c), d);
        }
        var denim = new CoatStyle(CoatKind.Denim);
        Add("데님 재킷", denim, "denim", "중청", Deal.Free);
        Add("데님 재킷", denim, "denim", "연청", Deal.Jewels(300));
        Add("데님 재킷", denim, "denim", "진청", Deal.Jewels(300));
        var blazer = new CoatStyle(CoatKind.Blazer);
        Add("블레이저", blazer, "mono", "블랙", Deal.Jewels(400));
        Add("블레이저", blazer, "natural", "카멜", Deal.Jewels(400));
        Add("블레이저", blazer, "pastel", "딸기우유", Deal.Jewels(400));
        var cardigan = new CoatStyle(CoatKind.Cardigan);
        Add("가디건", cardigan, "pastel", "라벤더", Deal.Jewels(250));
        Add("가디건", cardigan, "pastel", "민트", Deal.Jewels(250));
        Add("가디건", cardigan, "natural", "베이지", Deal.Free);
        var trench = new CoatStyle(CoatKind.Trench);
        Add("트렌치코트", trench, "natural", "베이지", Deal.InStore(1, 600));
        Add("트렌치코트", trench, "natural", "카멜", Deal.InStore(1, 600));
        var puffer = new CoatStyle(CoatKind.Puffer, Fur: true);
        Add("패딩 점퍼", puffer, "pastel", "민트", Deal.Jewels(500));
        Add("패딩 점퍼", puffer, "mono", "블랙", Deal.Jewels(500));
        Add("패딩 점퍼", puffer, "vivid", "체리", Deal.Advert);
        var hoodie = new CoatStyle(CoatKind.Hoodie);
        Add("후드 재킷", hoodie, "mono", "그레이", Deal.Jewels(300));
        Add("후드 재킷", hoodie, "vivid", "라임", Deal.Jewels(300));
        var cape = new CoatStyle(CoatKind.Cape, Fur: true);
        Add("퍼 케이프", cape, "vivid", "체리", Deal.InStore(1, 700));
        Add("퍼 케이프", cape, "pastel", "라벤더", Deal.Jewels(700));
        var bolero = new CoatStyle(CoatKind.Bolero);
        Add("볼레로", bolero, "mono", "화이트", Deal.Jewels(200));
        Add("볼레로", bolero, "pastel", "딸기우유", Deal.Jewels(200));
        Add("라이더 재킷", new CoatStyle(CoatKind.Biker), "mono", "블랙", Deal.InStore(1, 650));
        Add("레인코트", new CoatStyle(CoatKind.Raincoat), "pastel", "레몬", Deal.Jewels(350));
        Add("야구 점퍼", new CoatStyle(CoatKind.Varsity), "vivid", "코발트", Deal.Jewels(500));
        Add("롱 가디건", new CoatStyle(CoatKind.LongCardigan), "natural", "올리브", Deal.Jewels(400));
    }

    // ---- socks, shoes, gloves ----

    private static void SocksList(Shelf s)
    {
        void Add(string noun, SockStyle style, string fam, string colour, Deal d)
        {
            var (f, c) = s.C(fam, colour);
            s.Add($"{c.Name} {noun}", f, Feet.Socks(style, c), d);
        }
        Add("발목 양말", new(SockKind.Ankle), "mono", "화이트", Deal.Free);
        Add("발목 양말", new(SockKind.Ankle), "pastel", "딸기우유", Deal.Jewels(50));
        Add("프릴 양말", new(SockKind.Frilly), "mono", "화이트", Deal.Jewels(80));
        Add("프릴 양말", new(SockKind.Frilly), "pastel", "라벤더", Deal.Jewels(80));
        Add("크루 삭스", new(SockKind.Crew), "pastel", "레몬", Deal.Jewels(60));
        Add("크루 삭스", new(SockKind.Crew), "vivid", "체리", Deal.Jewels(60));
        Add("니삭스", new(SockKind.KneeHigh), "mono", "화이트", Deal.Free);
        Add("니삭스", new(SockKind.KneeHigh), "mono", "블랙", Deal.Jewels(100));
        Add("니삭스", new(SockKind.KneeHigh), "pastel", "하늘", Deal.Jewels(100));
        Add("사이하이 삭스", new(SockKind.ThighHigh), "mono", "블랙", Deal.Jewels(150));
        Add("사이하이 삭스", new(SockKind.ThighHigh), "pastel", "딸기우유", Deal.Jewels(150));
        Add("타이츠", new(SockKind.Tights), "mono", "블랙", Deal.Jewels(120));
        Add("타이츠", new(SockKind.Tights), "pastel", "라벤더", Deal.Jewels(120));
        Add("줄무늬 스타킹", new(SockKind.Striped), "pastel", "딸기우유", Deal.Jewels(150));
        Add("줄무늬 스타킹", new(SockKind.Striped), "vivid", "퍼플", Deal.Jewels(150));
        Add("레그워머", new(SockKind.Warmers), "pastel", "민트", Deal.Jewels(150));
        Add("레그워머", new(SockKind.Warmers), "vivid", "오렌지", Deal.Advert);
        Add("루즈삭스", new(SockKind.Loose), "mono", "화이트", Deal.InStore(3, 120));
        Add("레이스 타이츠", new(SockKind.LaceTights), "mono", "화이트", Deal.Jewels(200));
        Add("레이스 타이츠", new(SockKind.LaceTights), "vivid", "체리", Deal.Jewels(200));
    }

    private static void ShoesList(Shelf s)
    {
        void Add(string noun, ShoeStyle style, string fam, string colour, Deal d)
        {
            var (f, c) = s.C(fam, colour);
            s.Add($"{c.Name} {noun}", f, Feet.Shoes(style, c), d);
        }
        Add("메리제인", new(ShoeKind.MaryJane), "pastel", "딸기우유", Deal.Free);
        Add("메리제인", new(ShoeKind.MaryJane), "mono", "블랙", Deal.Jewels(150));
        Add("메리제인", new(ShoeKind.MaryJane), "vivid", "체리", Deal.Jewels(150));
        Add("운동화", new(ShoeKind.Sneaker), "sporty", "네이비", Deal.Free);
        Add("운동화", new(ShoeKind.Sneaker), "sporty", "레드", Deal.Jewels(200));
        Add("운동화", new(ShoeKind.Sneaker), "mono", "화이트", Deal.Jewels(200));
        Add("로퍼", new(ShoeKind.Loafer), "natural", "브라운", Deal.Jewels(250));
        Add("로퍼", new(ShoeKind.Loafer), "mono", "블랙", Deal.Jewels(250));
        Add("앵클 부츠", new(ShoeKind.AnkleBoot), "natural", "카멜", Deal.Jewels(300));
        Add("앵클 부츠", new(ShoeKind.AnkleBoot), "mono", "블랙", Deal.Jewels(300));
        Add("롱부츠", new(ShoeKind.KneeBoot), "mono", "화이트", Deal.Job);
        Add("롱부츠", new(ShoeKind.KneeBoot), "natural", "브라운", Deal.Jewels(500));
        Add("레인부츠", new(ShoeKind.RainBoot), "pastel", "레몬", Deal.Jewels(200));
        Add("레인부츠", new(ShoeKind.RainBoot), "vivid", "코발트", Deal.Jewels(200));
        Add("샌들", new(ShoeKind.Sandal), "natural", "베이지", Deal.Jewels(150));
        Add("샌들", new(ShoeKind.Sandal), "pastel", "민트", Deal.Jewels(150));
        Add("리본 플랫", new(ShoeKind.Flat), "pastel", "라벤더", Deal.Jewels(150));
        Add("리본 플랫", new(ShoeKind.Flat), "pastel", "하늘", Deal.Jewels(150));
        Add("플랫폼 슈즈", new(ShoeKind.Platform), "vivid", "퍼플", Deal.Jewels(400));
        Add("플랫폼 슈즈", new(ShoeKind.Platform), "pastel", "레몬", Deal.Jewels(400));
        Add("스트랩 힐", new(ShoeKind.Strappy), "vivid", "체리", Deal.Jewels(350));
        Add("스트랩 힐", new(ShoeKind.Strappy), "mono", "블랙", Deal.Jewels(350));
        Add("하이탑", new(ShoeKind.HighTop), "sporty", "그린", Deal.InStore(3, 300));
        Add("하이탑", new(ShoeKind.HighTop), "sporty", "옐로", Deal.InStore(3, 300));
        Add("토끼 슬리퍼", new(ShoeKind.Slipper), "pastel", "딸기우유", Deal.Advert);
        Add("토끼 슬리퍼", new(ShoeKind.Slipper), "mono", "화이트", Deal.Jewels(200));
        Add("롤러스케이트", new(ShoeKind.Skates), "sporty", "레드", Deal.Job);
        Add("롤러스케이트", new(ShoeKind.Skates), "sporty", "네이비", Deal.InStore(3, 800));
    }

    private static void GlovesList(Shelf s)
    {
        void Add(string noun, GloveKind k, string colour, Deal d) => s.Add($"{colour} {noun}", null, Feet.Gloves(new(k), A(colour)), d);
        Add("손목 장갑", GloveKind.Short, "화이트", Deal.Free);
        Add("손목 장갑", GloveKind.Short, "핑크", Deal.Jewels(100));
        Add("레이스 장갑", GloveKind.Lace, "화이트", Deal.Jewels(200));
        Add("레이스 장갑", GloveKind.Lace, "블랙", Deal.Jewels(200));
        Add("벙어리장갑", GloveKind.Mitten, "핑크", Deal.Jewels(150));
        Add("벙어리장갑", GloveKind.Mitten, "스카이", Deal.Jewels(150));
        Add("손가락 없는 장갑", GloveKind.Fingerless, "블랙", Deal.InStore(3, 150));
        Add("손가락 없는 장갑", GloveKind.Fingerless, "레드", Deal.InStore(3, 150));
        Add("오페라 장갑", GloveKind.Opera, "블랙", Deal.Jewels(300));
        Add("오페라 장갑", GloveKind.Opera, "화이트", Deal.Jewels(300));
    }

    // ---- head and face things ----

    private static readonly Colorway Straw = new("밀짚", P.Hex("#F2D89A"), P.Hex("#FFFFFF"), P.Hex("#FF7FAA"));

    private static void HatsList(Shelf s)
    {
        void Add(string noun, HatKind k, Colorway c, Deal d)
        {
            var fam = k switch
            {
                HatKind.Cap or HatKind.Bucket or HatKind.Beanie or HatKind.CatBeanie or HatKind.Party => "casual",
                HatKind.Witch => "fantasy",
                _ => "classic",
            };
            s.Add($"{c.Name} {noun}", s.F(fam), Headwear.Hat(new(k), c), d);
        }
        Add("베레모", HatKind.Beret, A("레드"), Deal.Free);
        Add("베레모", HatKind.Beret, A("블랙"), Deal.Jewels(150));
        Add("베레모", HatKind.Beret, A("핑크"), Deal.Jewels(150));
        Add("야구 모자", HatKind.Cap, A("레드"), Deal.Jewels(120));
        Add("야구 모자", HatKind.Cap, A("스카이"), Deal.Jewels(120));
        Add("야구 모자", HatKind.Cap, A("블랙"), Deal.Jewels(120));
        Add("버킷햇", HatKind.Bucket, A("레몬"), Deal.Jewels(150));
        Add("버킷햇", HatKind.Bucket, A("민트"), Deal.Jewels(150));
        Add("챙 넓은 모자", HatKind.SunHat, Straw, Deal.Jewels(300));
        Add("챙 넓은 모자", HatKind.SunHat, A("핑크"), Deal.Jewels(300));
        Add("마녀 모자", HatKind.Witch, A("바이올렛"), Deal.InStore(2, 400));
        Add("마녀 모자", HatKind.Witch, A("블랙"), Deal.Jewels(400));
        Add("방울 비니", HatKind.Beanie, A("핑크"), Deal.Jewels(150));
        Add("방울 비니", HatKind.Beanie, A("스카이"), Deal.Jewels(150));
        Add("고양이 비니", HatKind.CatBeanie, A("화이트"), Deal.Jewels(250));
        Add("고양이 비니", HatKind.CatBeanie, A("블랙"), Deal.Jewels(250));
        Add("미니 실크햇", HatKind.TopHat, A("블랙"), Deal.InStore(2, 300));
        Add("미니 실크햇", HatKind.TopHat, A("레드"), Deal.InStore(2, 300));
        Add("세일러 모자", HatKind.Sailor, A("스카이"), Deal.Jewels(200));
        Add("세일러 모자", HatKind.Sailor, A("레드"), Deal.Jewels(200));
        Add("보터 햇", HatKind.Boater, Straw, Deal.Jewels(250));
        s.Add("제빵사 모자", s.F("classic"), Headwear.Hat(new(HatKind.Chef), A("화이트")), Deal.Job);
        Add("파티 모자", HatKind.Party, A("민트"), Deal.Advert);
        Add("크리스마스 비니", HatKind.Beanie, A("레드"), Deal.Retired(200));
    }

    private static void HairThings(Shelf s)
    {
        void Add(string noun, HairThing k, string colour, Deal d)
        {
            var fam = k switch
            {
                HairThing.Bow or HairThing.TwinBows or HairThing.Scrunchie => "ribbon",
                HairThing.StarPins or HairThing.Hibiscus or HairThing.CherryClips => "pin",
                _ => "band",
            };
            s.Add($"{colour} {noun}", s.F(fam), Headwear.HairAccessory(new(k), A(colour)), d);
        }
        Add("큰 리본", HairThing.Bow, "핑크", Deal.Free);
        Add("큰 리본", HairThing.Bow, "레드", Deal.Jewels(80));
        Add("큰 리본", HairThing.Bow, "스카이", Deal.Jewels(80));
        Add("큰 리본", HairThing.Bow, "블랙", Deal.Gift);
        Add("쌍둥이 리본", HairThing.TwinBows, "핑크", Deal.Jewels(60));
        Add("쌍둥이 리본", HairThing.TwinBows, "민트", Deal.Jewels(60));
        Add("머리띠", HairThing.Headband, "핑크", Deal.Jewels(100));
        Add("머리띠", HairThing.Headband, "블랙", Deal.Jewels(100));
        Add("머리띠", HairThing.Headband, "스카이", Deal.Jewels(100));
        Add("화관", HairThing.FlowerCrown, "핑크", Deal.Jewels(300));
        Add("화관", HairThing.FlowerCrown, "화이트", Deal.InStore(2, 350));
        Add("티아라", HairThing.Tiara, "스카이", Deal.InStore(2, 800));
        Add("티아라", HairThing.Tiara, "핑크", Deal.Jewels(600));
        Add("고양이 귀 머리띠", HairThing.CatEars, "핑크", Deal.Advert);
        Add("고양이 귀 머리띠", HairThing.CatEars, "블랙", Deal.Jewels(150));
        Add("토끼 귀 머리띠", HairThing.BunnyEars, "화이트", Deal.Job);
        Add("별 핀", HairThing.StarPins, "골드", Deal.Jewels(100));
        Add("별 핀", HairThing.StarPins, "실버", Deal.Jewels(100));
        Add("히비스커스", HairThing.Hibiscus, "레드", Deal.Jewels(120));
        Add("히비스커스", HairThing.Hibiscus, "코랄", Deal.Jewels(120));
        Add("곰돌이 귀", HairThing.BearEars, "브라운", Deal.Jewels(150));
        Add("체리 핀", HairThing.CherryClips, "레드", Deal.Jewels(100));
        Add("곱창 밴드", HairThing.Scrunchie, "바이올렛", Deal.Jewels(60));
        Add("곱창 밴드", HairThing.Scrunchie, "민트", Deal.Jewels(60));
    }

    private static void GlassesList(Shelf s)
    {
        void Add(string noun, GlassesKind k, string colour, Deal d)
        {
            var shades = k is GlassesKind.HeartShades or GlassesKind.StarShades or GlassesKind.Aviator or GlassesKind.Oversized;
            s.Add($"{colour} {noun}", s.F(shades ? "shades" : "glasses"), Jewellery.Glasses(new(k), A(colour)), d);
        }
        Add("동그란 안경", GlassesKind.Round, "골드", Deal.Free);
        Add("동그란 안경", GlassesKind.Round, "블랙", Deal.Jewels(150));
        Add("하트 선글라스", GlassesKind.HeartShades, "핑크", Deal.Jewels(200));
        Add("하트 선글라스", GlassesKind.HeartShades, "레드", Deal.Jewels(200));
        Add("고양이 안경", GlassesKind.CatEye, "블랙", Deal.Jewels(200));
        Add("고양이 안경", GlassesKind.CatEye, "핑크", Deal.Jewels(200));
        Add("별 선글라스", GlassesKind.StarShades, "골드", Deal.Jewels(250));
        Add("별 선글라스", GlassesKind.StarShades, "스카이", Deal.Gift);
        Add("보잉 선글라스", GlassesKind.Aviator, "골드", Deal.Jewels(250));
        Add("보잉 선글라스", GlassesKind.Aviator, "실버", Deal.Jewels(250));
        Add("뿔테 안경", GlassesKind.Square, "블랙", Deal.Jewels(150));
        Add("빅 라운드 선글라스", GlassesKind.Oversized, "바이올렛", Deal.InStore(2, 300));
        Add("하프림 안경", GlassesKind.HalfRim, "실버", Deal.Jewels(200));
        Add("책벌레 안경", GlassesKind.HalfRim, "브라운", Deal.Job);
    }

    private static void EarringsList(Shelf s)
    {
        void Add(string noun, EarringKind k, string colour, Deal d)
            => s.Add($"{colour} {noun}", s.F(k is EarringKind.Pearl or EarringKind.Hoop or EarringKind.Star ? "simple" : "point"), Jewellery.Earrings(new(k), A(colour)), d);
        Add("진주 귀걸이", EarringKind.Pearl, "화이트", Deal.Free);
        Add("진주 귀걸이", EarringKind.Pearl, "핑크", Deal.Jewels(150));
        Add("링 귀걸이", EarringKind.Hoop, "골드", Deal.Jewels(120));
        Add("링 귀걸이", EarringKind.Hoop, "실버", Deal.Jewels(120));
        Add("물방울 귀걸이", EarringKind.Drop, "스카이", Deal.InStore(2, 200));
        Add("물방울 귀걸이", EarringKind.Drop, "레드", Deal.InStore(2, 200));
        Add("별 귀걸이", EarringKind.Star, "골드", Deal.Jewels(150));
        Add("별 귀걸이", EarringKind.Star, "실버", Deal.Gift);
        Add("체리 귀걸이", EarringKind.Cherry, "레드", Deal.Jewels(100));
        Add("하트 귀걸이", EarringKind.Heart, "핑크", Deal.Jewels(120));
        Add("하트 귀걸이", EarringKind.Heart, "바이올렛", Deal.Jewels(120));
        Add("술 장식 귀걸이", EarringKind.Tassel, "민트", Deal.Jewels(150));
        Add("술 장식 귀걸이", EarringKind.Tassel, "코랄", Deal.Jewels(150));
        Add("물방울 귀걸이", EarringKind.Drop, "바이올렛", Deal.Advert);
    }

    private static void Necklaces(Shelf s)
    {
        void Add(string noun, NecklaceKind k, string colour, Deal d)
            => s.Add($"{colour} {noun}", s.F(k is NecklaceKind.Pearls or NecklaceKind.Choker or NecklaceKind.Heart or NecklaceKind.StarPendant ? "simple" : "point"), Jewellery.Necklace(new(k), A(colour)), d);
        Add("진주 목걸이", NecklaceKind.Pearls, "화이트", Deal.InStore(2, 300));
        Add("진주 목걸이", NecklaceKind.Pearls, "핑크", Deal.InStore(2, 300));
        Add("하트 목걸이", NecklaceKind.Heart, "핑크", Deal.Free);
        Add("하트 목걸이", NecklaceKind.Heart, "레드", Deal.Jewels(150));
        Add("초커", NecklaceKind.Choker, "블랙", Deal.Jewels(100));
        Add("초커", NecklaceKind.Choker, "화이트", Deal.Jewels(100));
        Add("별 목걸이", NecklaceKind.StarPendant, "골드", Deal.Jewels(200));
        Add("별 목걸이", NecklaceKind.StarPendant, "스카이", Deal.Jewels(200));
        Add("리본 초커", NecklaceKind.BowChoker, "핑크", Deal.Jewels(150));
        Add("리본 초커", NecklaceKind.BowChoker, "블랙", Deal.Jewels(150));
        Add("로켓 목걸이", NecklaceKind.Locket, "레드", Deal.Jewels(250));
        Add("로켓 목걸이", NecklaceKind.Locket, "바이올렛", Deal.Jewels(250));
        Add("스카프", NecklaceKind.Scarf, "레드", Deal.Jewels(120));
        Add("스카프", NecklaceKind.Scarf, "스카이", Deal.Jewels(120));
        Add("비즈 목걸이", NecklaceKind.Beads, "민트", Deal.Jewels(100));
        Add("비즈 목걸이", NecklaceKind.Beads, "레몬", Deal.Advert);
    }

    // ---- bags, wings, hand items, effects, pets ----

    private static void Bags(Shelf s)
    {
        void Add(string noun, BagStyle style, string fam, string colour, Deal d)
        {
            var (f, c) = s.C(fam, colour);
            s.Add($"{c.Name} {noun}", f, Extras.Bag(style, c), d);
        }
        Add("크로스백", new(BagKind.Crossbody), "natural", "카멜", Deal.Free);
        Add("크로스백", new(BagKind.Crossbody), "natural", "브라운", Deal.Jewels(250));
        Add("크로스백", new(BagKind.Crossbody, Pattern.Dots), "pastel", "딸기우유", Deal.Jewels(250));
        Add("백팩", new(BagKind.Backpack), "pastel", "하늘", Deal.Jewels(300));
        Add("백팩", new(BagKind.Backpack), "vivid", "코발트", Deal.Jewels(300));
        Add("토트백", new(BagKind.Tote), "natural", "베이지", Deal.Jewels(200));
        Add("토트백", new(BagKind.Tote), "vivid", "체리", Deal.Jewels(200));
        Add("토트백", new(BagKind.Tote), "natural", "올리브", Deal.Jewels(200));
        Add("하트 백", new(BagKind.HeartPurse), "pastel", "딸기우유", Deal.Jewels(300));
        Add("하트 백", new(BagKind.HeartPurse), "vivid", "체리", Deal.Jewels(300));
        Add("클러치", new(BagKind.Clutch), "pastel", "라벤더", Deal.Jewels(250));
        Add("클러치", new(BagKind.Clutch), "vivid", "퍼플", Deal.Jewels(250));
        Add("토끼 백팩", new(BagKind.BunnyBackpack), "pastel", "딸기우유", Deal.Jewels(500));
        Add("토끼 백팩", new(BagKind.BunnyBackpack), "pastel", "민트", Deal.Advert);
        Add("꽃 바구니 백", new(BagKind.Basket), "natural", "카멜", Deal.Jewels(350));
        Add("체인 백", new(BagKind.ChainBag), "natural", "브라운", Deal.InStore(2, 400));
        Add("체인 백", new(BagKind.ChainBag), "vivid", "오렌지", Deal.InStore(2, 400));
        Add("체인 백", new(BagKind.ChainBag), "pastel", "레몬", Deal.InStore(2, 400));
    }

    private static void WingsList(Shelf s)
    {
        void Add(string noun, WingKind k, string colour, Deal d) => s.Add($"{colour} {noun}", null, Extras.Wings(new(k), A(colour)), d);
        Add("천사 날개", WingKind.Angel, "화이트", Deal.Jewels(800));
        Add("천사 날개", WingKind.Angel, "핑크", Deal.Jewels(900));
        Add("요정 날개", WingKind.Fairy, "스카이", Deal.Jewels(700));
        Add("요정 날개", WingKind.Fairy, "핑크", Deal.Jewels(700));
        Add("작은 악마 날개", WingKind.Devil, "바이올렛", Deal.Jewels(800));
        Add("작은 악마 날개", WingKind.Devil, "블랙", Deal.Jewels(800));
        Add("나비 날개", WingKind.Butterfly, "바이올렛", Deal.Jewels(900));
        Add("나비 날개", WingKind.Butterfly, "레몬", Deal.Jewels(900));
        Add("새 날개", WingKind.Bird, "레드", Deal.Jewels(700));
        Add("새 날개", WingKind.Bird, "스카이", Deal.Jewels(700));
        s.Add("크리스털 날개", null, Extras.Wings(new(WingKind.Crystal), A("스카이")), Deal.Contest);
        Add("리본 날개", WingKind.Ribbon, "핑크", Deal.Jewels(1000));
        Add("리본 날개", WingKind.Ribbon, "민트", Deal.Jewels(1000));
        Add("꿀벌 날개", WingKind.Bee, "레몬", Deal.Advert);
    }

    private static void HandItems(Shelf s)
    {
        void Add(string name, HandKind k, string colour, Deal d) => s.Add(name, null, Extras.Hand(new(k), A(colour)), d);
        Add("딸기 아이스크림", HandKind.IceCream, "핑크", Deal.Free);
        Add("민트 아이스크림", HandKind.IceCream, "민트", Deal.Jewels(100));
        Add("밀크티", HandKind.BubbleTea, "브라운", Deal.Jewels(100));
        Add("타로 버블티", HandKind.BubbleTea, "바이올렛", Deal.Jewels(100));
        Add("빨간 하트 풍선", HandKind.Balloon, "레드", Deal.Job);
        Add("하늘 하트 풍선", HandKind.Balloon, "스카이", Deal.Jewels(80));
        Add("딸기 막대사탕", HandKind.Lollipop, "핑크", Deal.Jewels(60));
        Add("레몬 막대사탕", HandKind.Lollipop, "레몬", Deal.Jewels(60));
        Add("물방울 우산", HandKind.Umbrella, "핑크", Deal.Jewels(200));
        Add("별 요술봉", HandKind.Wand, "골드", Deal.Jewels(300));
        Add("보라 요술봉", HandKind.Wand, "바이올렛", Deal.Advert);
        Add("장미 꽃다발", HandKind.Bouquet, "핑크", Deal.Job);
        Add("스마트폰", HandKind.Phone, "스카이", Deal.InStore(3, 150));
        Add("곰 인형", HandKind.Teddy, "브라운", Deal.Jewels(300));
        Add("접이식 부채", HandKind.Fan, "레드", Deal.Jewels(150));
        Add("무대 마이크", HandKind.Microphone, "핑크", Deal.Job);
        Add("쇼핑백", HandKind.ShoppingBag, "민트", Deal.Jewels(100));
        Add("화이트 꽃다발", HandKind.Bouquet, "화이트", Deal.Jewels(250));
    }

    private static void EffectsList(Shelf s)
    {
        void Add(string name, EffectKind k, string colour, Deal d) => s.Add(name, null, Extras.Effect(new(k), A(colour)), d);
        Add("반짝반짝", EffectKind.Sparkles, "골드", Deal.Jewels(500));
        Add("두근두근 하트", EffectKind.Hearts, "핑크", Deal.Jewels(500));
        Add("비눗방울", EffectKind.Bubbles, "스카이", Deal.Jewels(400));
        Add("별빛 고리", EffectKind.StarRing, "골드", Deal.Jewels(800));
        Add("꽃잎 바람", EffectKind.Petals, "핑크", Deal.Jewels(600));
        Add("음표 멜로디", EffectKind.Notes, "바이올렛", Deal.Jewels(400));
        Add("첫눈", EffectKind.Snow, "스카이", Deal.Jewels(500));
        Add("핑크 오라", EffectKind.Aura, "핑크", Deal.Jewels(1000));
        Add("나비 떼", EffectKind.Butterflies, "바이올렛", Deal.Jewels(600));
        Add("축하 꽃가루", EffectKind.Confetti, "핑크", Deal.Advert);
        Add("무지개", EffectKind.Rainbow, "스카이", Deal.Contest);
        Add("달과 별", EffectKind.MoonStars, "레몬", Deal.Jewels(1200));
    }

    private static void Pets(Shelf s)
    {
        void Add(string name, PetKind k, Colorway c, Deal d) => s.Add(name, null, Extras.Pet(new(k), c), d);
        Colorway Fur(string main, string belly, string accent) => new("", P.Hex(main), P.Hex(belly), P.Hex(accent));
        Add("회색 아기 고양이", PetKind.Kitten, Fur("#8E8898", "#FFFFFF", "#FF7FAA"), Deal.Jewels(800));
        Add("갈색 강아지", PetKind.Puppy, Fur("#C89B6A", "#FFF1DC", "#8A5E45"), Deal.Job);
        Add("하얀 토끼", PetKind.Bunny, Fur("#FFFFFF", "#FFE6EE", "#FF7FAA"), Deal.Jewels(900));
        Add("햄스터", PetKind.Hamster, Fur("#F4B27A", "#FFF4E6", "#FF7FAA"), Deal.Jewels(600));
        Add("아기 병아리", PetKind.Chick, Fur("#FFE27A", "#FFF6D0", "#FF8C42"), Deal.Jewels(500));
        Add("아기 여우", PetKind.Fox, Fur("#FF9A50", "#FFFFFF", "#6FA8EA"), Deal.Jewels(1000));
        Add("아기 펭귄", PetKind.Penguin, Fur("#3E4866", "#FFFFFF", "#FF7FAA"), Deal.Jewels(1000));
        Add("아기 판다", PetKind.Panda, Fur("#FFFFFF", "#FFFFFF", "#7ED9C3"), Deal.Jewels(1200));
        Add("아기 곰", PetKind.BearCub, Fur("#9A6A4E", "#F1D7BE", "#FF7FAA"), Deal.Jewels(900));
        Add("아기 드래곤", PetKind.Dragon, Fur("#7ED9C3", "#F2FFE8", "#B79CFF"), Deal.Jewels(3000));
    }

    private static void Backgrounds(Shelf s)
    {
        void Add(string name, string scene, Deal d, int? key = null) => s.Add(name, null, [], d, key, scene);
        Add("내 방", "bg_01", Deal.Free, 313);
        Add("패션 스트리트", "bg_02", Deal.Jewels(200), 314);
        Add("봄날 공원", "bg_03", Deal.Jewels(200), 315);
        Add("별이 빛나는 밤", "bg_04", Deal.Jewels(400), 316);
        Add("여름 해변", "bg_05", Deal.Jewels(400), 317);
        Add("디저트 카페", "bg_06", Deal.Jewels(300), 318);
        Add("스포트라이트 무대", "bg_07", Deal.Jewels(1000), 319);
        Add("장미 정원", "bg_08", Deal.Advert, 320);
        Add("드레스룸", "bg_room", Deal.Default, 321);
    }
}
