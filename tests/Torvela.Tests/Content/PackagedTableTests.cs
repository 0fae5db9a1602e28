/*
 * Checks the packaged game tables, each against itself, against the other tables, and against the
 * atlases, templates, sounds and layouts they name. Text loads a table file, Read runs it through
 * the game's own reader, and the properties Items to Stores give the rows; ErrorList goes through
 * Texts instead. The tests join rows by key, and the field to join on differs: an item points at a
 * category's m_CategoryIndex, while costume slots and store tabs use its m_Index. The longer tests
 * gather faults and assert once at the end, so a single run lists them together.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Torvela.Data;
using Torvela.Platform.Ui;
using Torvela.Protocol;
using Torvela.Tests.Support;

namespace Torvela.Tests.Content;

/// <summary>
/// What the code and the layout take for granted about the packaged game tables: every line
/// reads with the game's own readers, keys are unique, every key the code or the layout names is
/// there, every reference between tables holds, and every picture, part and sound a table names
/// is packaged.
/// </summary>
public partial class PackagedTableTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Content");

    private static string Text(string table) => File.ReadAllText(Path.Combine(Root, "GameTable", table + ".txt"));

    /// <summary>Reads a table as the game does; a slot left empty is a fault here, as no line of ours is meant to be blank.</summary>
    private static T[] Read<T>(string table, int fields, Func<string[], T> read) where T : class
    {
        // Load can leave null slots, which the asserts below turn into failures; that is what
        // makes the null-forgiving return valid. An empty table fails too, so the loops over rows
        // in the tests cannot pass for want of data.
        var slots = TableText.Load(Text(table), table, fields, read);
        Assert.NotEmpty(slots);
        Assert.DoesNotContain(null, slots);
        return slots!;
    }

    /// <summary>
    /// These properties keep nothing: every access reads the file and parses it again. Rows from
    /// two accesses should therefore be matched by key and not by reference, and a property used
    /// inside a loop costs a read for each round.
    /// </summary>
    private static ItemTable[] Items => Read("ITM3", ItemTable.FieldCount, ItemTable.Read);
    private static CategoryTable[] Categories => Read("CAT", CategoryTable.FieldCount, CategoryTable.Read);
    private static SubCategoryTable[] Families => Read("SCA", SubCategoryTable.FieldCount, SubCategoryTable.Read);
    private static AlbaTable[] Jobs => Read("ALB", AlbaTable.FieldCount, AlbaTable.Read);
    private static SoundDataTable[] Sounds => Read("SDT", SoundDataTable.FieldCount, SoundDataTable.Read);
    private static StoreTable[] Stores => Read("STO", StoreTable.FieldCount, StoreTable.Read);

    /// <summary>
    /// Takes the number, the Korean and the English text from the first three fields and ignores
    /// further ones. A number that does not parse throws and fails the calling test.
    /// </summary>
    private static List<(int Number, string Korean, string English)> Texts()
        => TableText.Records(Text("ErrorList")).Select(f =>
        {
            Assert.True(f.Length >= 3, $"ErrorList line {string.Join('|', f)} lacks a language");
            return (int.Parse(f[0], CultureInfo.InvariantCulture), f[1], f[2]);
        }).ToList();

    /// <summary>
    /// Takes whatever stands before the first bar as a name and does not check the rest of the
    /// line, which is the work of the atlas tests. The set starts with "white" because no index
    /// lists it, though tables and templates may name it.
    /// </summary>
    private static HashSet<string> PackagedSprites()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { "white" };
        foreach (var index in Directory.GetFiles(Path.Combine(Root, "Atlas"), "*.txt"))
            foreach (var line in File.ReadAllLines(index))
                if (line.Length > 0 && !line.StartsWith('#')) names.Add(line.Split('|')[0]);
        return names;
    }

    /// <summary>
    /// Fails the calling test unless exactly one category matches. The row's m_Index is then the
    /// costume slot, which can differ from the Category number the item carries.
    /// </summary>
    private static CategoryTable CategoryOf(ItemTable item) => Assert.Single(Categories, c => c.m_CategoryIndex == item.Category);

    [Fact]
    public void Every_table_file_is_text_with_crlf_line_ends_and_a_header()
    {
        foreach (var table in new[] { "ITM3", "ITMNAME", "CAT", "SCA", "ALB", "SDT", "STO", "ErrorList" })
        {
            var text = Text(table);
            Assert.True(text.EndsWith("\r\n", StringComparison.Ordinal), $"{table} does not end with a line break: its last line would be lost");
            // With the CRLF pairs taken out, a line feed that remains stood without its carriage
            // return.
            Assert.DoesNotContain("\n", text.Replace("\r\n", ""));
            Assert.False(text.StartsWith('\uFEFF'), $"{table} starts with a byte order mark");
            // The header is expected as the very first line, so a comment or blank line above it
            // fails.
            Assert.StartsWith("index|", text);
        }
    }

    [Fact]
    public void Keys_are_unique_in_every_table()
    {
        // The keys are boxed so that numbers and names can share one helper; grouping still
        // compares them by value.
        void Unique(string table, IEnumerable<object> keys)
        {
            var twice = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(twice.Count == 0, $"{table}: keys used twice: {string.Join(", ", twice)}");
        }
        Unique("ITM3", Items.Select(i => (object)i.index));
        Unique("CAT", Categories.Select(c => (object)c.m_Index));
        // Categories have two keys, the slot and the number items refer to, and both are used for
        // lookups that expect a single row.
        Unique("CAT categories", Categories.Select(c => (object)c.m_CategoryIndex));
        Unique("SCA", Families.Select(f => (object)f.m_Index));
        Unique("ALB", Jobs.Select(j => (object)j.m_Index));
        Unique("SDT", Sounds.Select(s => (object)s.m_iIndex));
        // Sounds are asked for by name, so the name has to be as unique as the index.
        Unique("SDT names", Sounds.Select(s => (object)s.m_SoundFileName));
        Unique("STO", Stores.Select(s => (object)s.m_Index));
        Unique("ErrorList", Texts().Select(t => (object)t.Number));
    }

    [Fact]
    public void The_twenty_costume_slots_are_categories_and_the_dressing_room_can_open_on_category_2()
    {
        // Sorting first lets the rows stand in any order, while a gap, a repeat or a twenty-first
        // slot still fails.
        Assert.Equal(Enumerable.Range(0, 20), Categories.Select(c => c.m_Index).Order());
        var opening = Assert.Single(Categories, c => c.m_Index == 2);
        Assert.NotEqual(0, opening.m_isShow);
        // The category must be shown and also hold a shown item that belongs to no store, or the
        // room would open on an empty list.
        Assert.Contains(Items, i => i.Category == opening.m_CategoryIndex && i.m_isShow != 0 && i.m_iSTOIndex == 0);
        Assert.Equal(0, Assert.Single(Categories, c => c.m_Index == 0).m_isShow); // the body is always worn
    }

    [Theory]
    [InlineData(0, 0)]    // the default costume, slot by slot
    [InlineData(328, 1)]
    [InlineData(151, 2)]
    [InlineData(819, 4)]
    [InlineData(1, 5)]
    [InlineData(321, 13)]
    [InlineData(19, 4)]   // item 1 stays in slot 5 only beside item 19 in slot 4
    public void Every_item_the_code_names_exists_in_its_slot(int index, int slot)
    {
        // Index 0 is a real item here, unlike a store or family index of 0, which means none.
        var item = Assert.Single(Items, i => i.index == index);
        Assert.Equal(slot, CategoryOf(item).m_Index);
        Assert.Equal(0, item.m_iSTOIndex); // worn without a visit to a store
    }

    [Fact]
    public void Every_item_has_its_category_its_family_and_its_store()
    {
        var faults = new List<string>();
        foreach (var item in Items)
        {
            // SingleOrDefault gives null for a missing key but throws for a repeated one, which
            // ends the test; the uniqueness test is the one that names such a key.
            var category = Categories.SingleOrDefault(c => c.m_CategoryIndex == item.Category);
            if (category is null)
            {
                faults.Add($"item {item.index}: no category {item.Category}");
                continue;
            }
            // Only shown families count. If a category has none, its items are held to the looser
            // rule further down: family 0, or any family that exists, hidden or not.
            var families = Families.Where(f => f.m_MainCatIndex == category.m_CategoryIndex && f.m_isShow != 0).ToList();
            if (families.Count > 0)
            {
                // A category with families lists only the selected family's items.
                if (!families.Any(f => f.m_Index == item.m_iSubCATIndex))
                    faults.Add($"item {item.index}: family {item.m_iSubCATIndex} is not a shown family of category {category.m_Index}");
            }
            else if (item.m_iSubCATIndex != 0 && !Families.Any(f => f.m_Index == item.m_iSubCATIndex))
                faults.Add($"item {item.index}: no family {item.m_iSubCATIndex}");
            // Store 0 means the item is had without a store. Otherwise the store must exist and
            // have a tab for the item's slot, or the item could not be reached there.
            if (item.m_iSTOIndex != 0)
            {
                var store = Stores.SingleOrDefault(s => s.m_Index == item.m_iSTOIndex);
                if (store is null) faults.Add($"item {item.index}: no store {item.m_iSTOIndex}");
                else if (!store.m_ShowCategory.Contains(category.m_Index)) faults.Add($"item {item.index}: store {store.m_Index} has no tab for category {category.m_Index}");
            }
        }
        // Looks from the families' side, as a family that no item uses would escape the loop
        // above.
        foreach (var family in Families)
            if (!Categories.Any(c => c.m_CategoryIndex == family.m_MainCatIndex)) faults.Add($"family {family.m_Index}: no category {family.m_MainCatIndex}");
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_tab_lists_something()
    {
        var faults = new List<string>();
        // The rule for lists outside the stores: the item is shown and belongs to no store. Store
        // tabs below use their own rule, with the store's index in place of 0.
        bool Listed(ItemTable i) => i.m_isShow != 0 && i.m_iSTOIndex == 0;
        foreach (var c in Categories.Where(c => c.m_isShow != 0))
            if (!Items.Any(i => i.Category == c.m_CategoryIndex && Listed(i))) faults.Add($"category {c.m_Index} lists no item");
        foreach (var f in Families.Where(f => f.m_isShow != 0))
            if (!Items.Any(i => i.m_iSubCATIndex == f.m_Index && i.Category == f.m_MainCatIndex && Listed(i))) faults.Add($"family {f.m_Index} lists no item");
        foreach (var s in Stores)
        {
            if (s.m_ShowCategory.Length == 0) faults.Add($"store {s.m_Index} shows no category");
            // The tabs hold slots, so the category is found by m_Index first and its items then by
            // m_CategoryIndex. Mixing up the two would count the items of another category.
            foreach (var slot in s.m_ShowCategory)
            {
                var c = Categories.SingleOrDefault(x => x.m_Index == slot);
                if (c is null)
                {
                    faults.Add($"store {s.m_Index}: no category {slot}");
                    continue;
                }
                // A store's tab is worth the walk only with a choice in it, as its item list shows it.
                var listed = Items.Count(i => i.m_iSTOIndex == s.m_Index && i.Category == c.m_CategoryIndex && i.m_isShow != 0);
                if (listed < MinStoreTabItems) faults.Add($"store {s.m_Index}: its tab {slot} lists {listed} items, fewer than {MinStoreTabItems}");
            }
        }
        Assert.Empty(faults);
        // The stores show what jobs, the contest and adverts hand out beside what they sell.
        foreach (var buy in new[] { 1, 2, 3, 4 })
            Assert.Contains(Items, i => i.m_BuyType == buy && i.m_iSTOIndex != 0 && i.m_isShow != 0);
    }

    /// <summary>
    /// Exactly 8 items are enough; a tab with 7 is a fault.
    /// </summary>
    private const int MinStoreTabItems = 8;

    [Fact]
    public void Prices_and_points_fit_how_each_item_is_obtained()
    {
        var faults = new List<string>();
        foreach (var i in Items)
        {
            // Only buy type 1 has a price, and both limits are allowed: 50 and 3000 pass, 49 and
            // 3001 do not. For the other types the price must be 0.
            if (i.m_BuyType == 1 && i.m_isPrice is < 50 or > 3000) faults.Add($"item {i.index}: price {i.m_isPrice} for jewels");
            if (i.m_BuyType != 1 && i.m_isPrice != 0) faults.Add($"item {i.index}: a price on an item of buy type {i.m_BuyType}");
            // Types 0 to 4 and everything from 100 up are accepted, so 5 to 99 and negative types
            // are faults.
            if (i.m_BuyType is not (0 or 1 or 2 or 3 or 4) && i.m_BuyType < 100) faults.Add($"item {i.index}: buy type {i.m_BuyType}");
            if (i.m_iPoint < 0) faults.Add($"item {i.index}: negative points");
        }
        Assert.Empty(faults);
        // Every way of getting an item is in use.
        foreach (var buy in new[] { 0, 1, 2, 3, 4 }) Assert.Contains(Items, i => i.m_BuyType == buy);
        Assert.Contains(Items, i => i.m_BuyType >= 100);
    }

    [Fact]
    public void Every_job_hands_out_a_job_item_and_can_be_unlocked()
    {
        var faults = new List<string>();
        // Items of buy type 3 are left out, so no job may ask for points that can only be reached
        // with them. The sum is a long, so adding up the points cannot overflow an int.
        var pointsToHave = Items.Where(i => i.m_BuyType != 3).Sum(i => (long)i.m_iPoint);
        foreach (var j in Jobs)
        {
            var reward = Items.SingleOrDefault(i => i.index == j.m_RewardItemIndex);
            if (reward is null) faults.Add($"job {j.m_Index}: no item {j.m_RewardItemIndex}");
            else if (reward.m_BuyType != 2) faults.Add($"job {j.m_Index}: its reward {reward.index} has buy type {reward.m_BuyType}");
            // All three must be above zero; a negative value is reported in the same way.
            if (j.m_NeedMin <= 0 || j.m_RewardRubyCnt <= 0 || j.m_BoyMaxLovePoint <= 0) faults.Add($"job {j.m_Index}: a length, pay or love scale of zero");
            if (j.m_OpenPoint > pointsToHave) faults.Add($"job {j.m_Index}: needs {j.m_OpenPoint} points, more than all items are worth");
            foreach (var t in j.m_AlbaName.Concat(j.m_BoyName).Concat(j.m_BoyTalk))
                if (t.Length == 0) faults.Add($"job {j.m_Index}: a text is missing");
        }
        Assert.Empty(faults);
        // With no job at 0 points, a player who owns nothing worth points could not begin any.
        Assert.Contains(Jobs, j => j.m_OpenPoint == 0);          // something to start with
        // The loop above makes sure that a job's reward has buy type 2; this one that each such
        // item is some job's reward. Together they keep the two tables in step, though two jobs
        // may share an item.
        foreach (var i in Items.Where(i => i.m_BuyType == 2))
            Assert.True(Jobs.Any(j => j.m_RewardItemIndex == i.index), $"no job hands out item {i.index}");
    }

    [Fact]
    public void Every_picture_a_table_names_is_packaged()
    {
        var sprites = PackagedSprites();
        var missing = new List<string>();
        void Need(string what, string name)
        {
            if (!sprites.Contains(name)) missing.Add($"{what}: {name}");
        }
        foreach (var i in Items)
        {
            Need($"item {i.index} icon", i.IconFileName);
            // For slot 13 the resource is a sprite, drawn as the background. For the other slots
            // it names a layout template, which the next test checks.
            if (CategoryOf(i).m_Index == 13) Need($"background {i.index}", i.ResourceFileName);
        }
        foreach (var c in Categories)
        {
            Need($"category {c.m_Index} tab", c.m_BackSpriteName);
            Need($"category {c.m_Index} icon", c.m_FrontSpriteName);
        }
        foreach (var f in Families)
        {
            Need($"family {f.m_Index} tab", f.m_BackSpriteName);
            Need($"family {f.m_Index} swatch", f.m_FrontSpriteName);
        }
        foreach (var j in Jobs)
        {
            Need($"job {j.m_Index} picture", j.m_ImageFileName);
            Need($"job {j.m_Index} boy", j.m_BoyFaceSpriteName);
        }
        foreach (var s in Stores)
        {
            Need($"store {s.m_Index} picture", s.m_ImageFileName);
            // No column holds this name. It is built from the store's key, so store 3 needs a
            // sprite shopbg3, and a new store row needs a new picture.
            Need($"store {s.m_Index} background", $"shopbg{s.m_Index}"); // the store window's background goes by key
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_part_has_its_template_and_every_template_sprite_is_packaged()
    {
        // The templates are taken from the layout of a booted game, so they are found by the same
        // Instantiate call on App.Layout and not by a search through the layout files.
        var game = TestGame.Boot(g => g.SignIn.Manual = true);
        var sprites = PackagedSprites();
        var faults = new List<string>();
        foreach (var item in Items.Where(i => CategoryOf(i).m_Index != 13))
        {
            var part = game.App.Layout.Instantiate(item.ResourceFileName);
            if (part is null)
            {
                faults.Add($"item {item.index}: no template {item.ResourceFileName}");
                continue;
            }
            // Inactive children are included, or a wrong sprite on a part that starts hidden would
            // go unnoticed.
            var renderers = part.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToList();
            if (renderers.Count == 0) faults.Add($"item {item.index}: template {item.ResourceFileName} draws nothing");
            foreach (var r in renderers)
                if (!sprites.Contains(r.sprite)) faults.Add($"item {item.index}: template {item.ResourceFileName} names no packaged sprite {r.sprite}");
        }
        // For a job's scene only its presence is checked, not the sprites in it.
        foreach (var j in Jobs)
            if (game.App.Layout.Instantiate(j.m_AlbaAniFileName) is null) faults.Add($"job {j.m_Index}: no scene {j.m_AlbaAniFileName}");
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("DM-CGS-01", false)]      // played when the game starts
    [InlineData("Casual Theme #5", true)]
    [InlineData("Battle01", true)]        // "Battle" picks one of five
    [InlineData("Battle02", true)]
    [InlineData("Battle03", true)]
    [InlineData("Battle04", true)]
    [InlineData("Battle05", true)]
    public void Every_sound_the_code_asks_for_is_in_the_table_as_music_or_effect(string name, bool music)
    {
        var sound = Assert.Single(Sounds, s => s.m_SoundFileName == name);
        // Only an m_isBGM of exactly 1 counts as music. The table has to agree with the flag both
        // ways, so an effect marked as music fails as well.
        Assert.Equal(music, sound.m_isBGM == 1);
        // Music with a default volume near zero would seem to be missing; effects are not held to
        // this range.
        if (music) Assert.InRange(sound.m_fDefaultVolume, 0.05f, 1f);
    }

    [Fact]
    public void Every_sound_of_the_table_has_its_clip()
    {
        // Names are compared case by case, so a clip that differs from the table only in capitals
        // counts as missing even where the file system would open it.
        var clips = Directory.GetFiles(Path.Combine(Root, "Sound"), "*.wav").Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        var missing = Sounds.Select(s => s.m_SoundFileName).Where(n => !clips.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no clip for " + string.Join(", ", missing));
    }

    /// <summary>
    /// Matches ids from 20000 to 20999. The word boundaries keep out longer numbers such as 201015
    /// and attributes that merely end in id, such as grid=20101.
    /// </summary>
    [GeneratedRegex(@"\bid=(20\d{3})\b")]
    private static partial Regex LabelNumber();

    [Fact]
    public void Every_numbered_text_the_code_and_the_layout_use_is_there_in_both_languages()
    {
        // ToDictionary throws on a repeated number, so a duplicate fails here too.
        var texts = Texts().ToDictionary(t => t.Number);
        // Range takes a start and a count: 100 and 26 give 100 to 125. A new message the code uses
        // beyond that range has to be added here by hand, while labels are collected from the
        // layouts below.
        var used = Enumerable.Range(100, 26).Concat([20000, 20002, 20003, 20007]).ToHashSet();
        foreach (var layout in Directory.GetFiles(Path.Combine(Root, "Layout"), "*.layout"))
            foreach (Match m in LabelNumber().Matches(File.ReadAllText(layout)))
            {
                var n = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                // Ids in a layout can match the pattern and still lie above the last label; those
                // need no text.
                if (n <= Torvela.Core.ErrorList.LastLabel) used.Add(n);
            }
        Assert.Contains(20101, used); // the pattern still finds the layout's labels
        // A text counts as missing when its number is absent or when either language is empty.
        var missing = used.Where(n => !texts.TryGetValue(n, out var t) || t.Korean.Length == 0 || t.English.Length == 0).Order().ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(107, 1)]   // the picture's file name
    [InlineData(109, 1)]   // the price
    [InlineData(110, 2)]   // the page and the number of pages
    [InlineData(112, 1)]   // jewels paid for a job
    [InlineData(113, 1)]   // saved outfits
    [InlineData(118, 1)]   // jewels for an advert
    [InlineData(124, 1)]   // points a job needs
    [InlineData(125, 3)]   // the job that hands an item out, every how many, how far
    [InlineData(100, 0)]
    [InlineData(108, 0)]
    [InlineData(20000, 0)]
    public void Texts_carry_the_placeholders_their_callers_fill(int number, int placeholders)
    {
        var (_, korean, english) = Assert.Single(Texts(), t => t.Number == number);
        // The arguments are marks that can be found again: for text 110 they are <0> and <1>.
        object[] args = [.. Enumerable.Range(0, placeholders).Select(k => (object)$"<{k}>")];
        foreach (var text in new[] { korean, english })
        {
            // Format throws when a text asks for an argument that is not given, such as {2} with
            // two arguments. The loop below finds the opposite case, a placeholder that a
            // translation dropped.
            var shown = string.Format(CultureInfo.InvariantCulture, text, args);
            for (var k = 0; k < placeholders; k++) Assert.Contains($"<{k}>", shown);
            // Catches a doubled brace, which Format turns into a single one that would be shown.
            Assert.DoesNotContain("{", shown);
        }
    }

    [Fact]
    public void No_other_text_has_a_placeholder_left_to_fill()
    {
        // Labels and messages shown as they stand would show braces.
        var filled = new HashSet<int> { 107, 109, 110, 112, 113, 118, 124, 125 };
        // The set holds the numbers that the theory above lists with at least one placeholder. A
        // new text with a placeholder has to go into both places, or it fails here or is never
        // tried with arguments.
        Assert.DoesNotContain(Texts(), t => !filled.Contains(t.Number) && (t.Korean.Contains('{') || t.English.Contains('{')));
    }
}
