/*
 * Checks how a costume, twenty item indexes by slot with -1 for empty, turns into what is drawn:
 * part objects, the background sprite and the drawing order. The character tests open the dressing
 * room through DressingFixture, hand its CharSlot a DeckInfo, and compare m_CurSetCostumObj slot
 * by slot. A frame has to run before an object is checked for destruction. Two further tests cover
 * the comma text of a costume and the depth of walking characters, which a separate controller
 * sets on each frame until it is stopped.
 */
using Torvela.Protocol;
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Tests.Dressing;

public class CharacterTests
{
    /// <summary>
    /// Slots not named stay -1. A later pair for the same slot wins, and a slot outside 0 to 19
    /// throws.
    /// </summary>
    private static int[] Costume(params (int slot, int item)[] items)
    {
        var c = Enumerable.Repeat(-1, 20).ToArray();
        foreach (var (slot, item) in items) c[slot] = item;
        return c;
    }

    [Fact]
    public void The_default_costume_drops_item_1_from_slot_5_and_the_set_shows_it()
    {
        var game = DressingFixture.Open();
        var worn = DressingFixture.Worn;
        Assert.Equal(-1, worn[5]);
        Assert.Equal(new[] { 0, 328, 151, -1, 819, -1 }, worn[..6]);
        var character = Main.m_SelectCharWindow.m_CharSlot!;
        Assert.Equal(new[] { "part_body", "part_hair", "part_top", null, "part_dress", null }, DressingFixture.PartNames(character)[..6]);
        // Item 321 in slot 13 changes the background sprite and makes no part object.
        Assert.Equal("bg_room", character.m_BgSprite!.spriteName);
        Assert.Equal("0,328,151,-1,819,-1,-1,501,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1", Main.m_SelectCharWindow.GetCurDeckString());
    }

    [Fact]
    public void Item_19_in_slot_4_keeps_item_1_in_slot_5()
    {
        var game = DressingFixture.Open();
        // Slot 5 holds the same item as the default costume; only the dress differs, 19 in place
        // of 819.
        var deck = new DeckInfo { m_CostumeIndex = Costume((4, 19), (5, 1)) };
        var character = Main.m_SelectCharWindow.m_CharSlot!;
        character.SetCostume(deck);
        Assert.Equal(1, deck.m_CostumeIndex[5]);
        Assert.Equal("part_bottom", character.m_CurSetCostumObj[5]!.Name);
    }

    [Fact]
    public void Trying_on_rebuilds_only_the_slot_that_changed()
    {
        var game = DressingFixture.Open();
        var character = Main.m_SelectCharWindow.m_CharSlot!;
        // ToArray takes a copy, because the character may write new parts into the same array.
        var before = character.m_CurSetCostumObj.ToArray();
        var deck = Main.m_SelectCharWindow.m_CurDeckInfo;

        character.UpdateCharCostume(deck); // unchanged: nothing made or destroyed
        Assert.Equal(before, character.m_CurSetCostumObj);
        game.Host.Frame();
        Assert.All(before.Where(o => o is not null), o => Assert.False(o!.IsDestroyed));

        deck.m_CostumeIndex[1] = 329;
        character.UpdateCharCostume(deck);
        game.Host.Frame();
        Assert.True(before[1]!.IsDestroyed);
        Assert.Equal("part_hair2", character.m_CurSetCostumObj[1]!.Name);
        // Same compares references, so a part rebuilt from an equal template would fail. Empty
        // slots pass as null against null.
        for (var i = 0; i < 20; i++) if (i != 1) Assert.Same(before[i], character.m_CurSetCostumObj[i]);
        Assert.Equal(5, character.gameObject.Children.Count); // body, hair, top, dress, shoes
    }

    [Fact]
    public void An_empty_background_slot_leaves_the_last_background_on_screen()
    {
        var game = DressingFixture.Open();
        var deck = Main.m_SelectCharWindow.m_CurDeckInfo;
        var character = Main.m_SelectCharWindow.m_CharSlot!;
        // 322 differs from the background the room opened with, so the last check can tell "left
        // as it was" from "back to the default".
        deck.m_CostumeIndex[13] = 322;
        character.UpdateCharCostume(deck);
        Assert.Equal("bg_02", character.m_BgSprite!.spriteName);
        deck.m_CostumeIndex[13] = -1;
        character.UpdateCharCostume(deck);
        Assert.Equal("bg_02", character.m_BgSprite.spriteName);
    }

    [Fact]
    public void Parts_draw_above_the_panel_the_character_stands_in()
    {
        DressingFixture.Open();
        var character = Main.m_SelectCharWindow.m_CharSlot!;
        var panel = character.m_ParentPanel!;
        var hair = character.m_CurSetCostumObj[1]!.GetComponentInChildren<SpriteRenderer>()!;
        // 20 is the order in the fixture's part template. The character adds the panel's order and
        // 2, so a panel at 3 would give 25.
        Assert.Equal(20 + panel.sortingOrder + 2, hair.sortingOrder);
    }

    [Fact]
    public void A_missing_item_or_part_template_shows_nothing_and_breaks_nothing()
    {
        var game = DressingFixture.Open();
        var character = Main.m_SelectCharWindow.m_CharSlot!;
        // The room opened with hair 328 in slot 1, so the nulls below also show that the old part
        // and its table entry are let go.
        var deck = new DeckInfo { m_CostumeIndex = Costume((1, 99999)) };
        character.SetCostume(deck);
        Assert.Null(character.m_CurSetCostumObj[1]);
        Assert.Null(character.m_CurSetItemTable[1]);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("1,2,3,4,5", 5)]
    [InlineData("0,328,151,-1,819,-1,-1,-1,-1,-1,-1,-1,-1,321,-1,-1,-1,-1,-1,-1", 20)]
    public void Costume_text_reads_back_as_many_entries_as_it_has(string text, int count)
    {
        var costume = new int[20];
        UserData.DotSplit(ref costume, text);
        Assert.Equal(count, costume.Length);
        // Zero entries are left out here; only lists with content are checked for a faithful round
        // trip.
        if (count > 0) Assert.Equal(text, CostumeText.Write(costume));
    }

    [Fact]
    public void Walking_characters_take_their_depth_from_their_height()
    {
        var game = DressingFixture.Boot();
        var root = new GameObject("walker");
        var controller = root.AddComponent<InGUICharSortingController_Lobby>();
        controller.m_MyTransform = root;
        var part = new GameObject("part");
        part.SetParent(root);
        var renderer = part.AddComponent<SpriteRenderer>();
        // Set before Init, which records the order; the frame then replaces it with one based on
        // m_CharMinSortOrder.
        renderer.sortingOrder = 5;
        game.App.Scene.Add(root, game.App.Root);
        root.transform.localPosition = new System.Numerics.Vector3(0, 12.34f, 0);

        controller.Init();
        game.Host.Frame();
        // The numbers fit -(-123 + 15) / 1000 = 0.108, where -123 comes from the height 12.34.
        Assert.Equal(0.108f, renderer.transform.position.Z, 4);    // a = -123, recorded order 15
        Assert.Equal(controller.m_CharMinSortOrder + 2, renderer.sortingOrder);

        controller.Stop();
        // Only the height changes, so the depth could move only if the controller were still
        // running.
        root.transform.localPosition = new System.Numerics.Vector3(0, -50, 0);
        game.Host.Frame();
        Assert.Equal(0.108f, renderer.transform.position.Z, 4);    // stopped: untouched
    }
}
