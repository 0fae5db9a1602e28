using System.Globalization;
using System.Numerics;
using Torvela.Core;
using Torvela.Dressing;
using Torvela.Economy;
using Torvela.Lobby;
using Torvela.Platform.Input;
using Torvela.Tests.Dressing;
using Torvela.Tests.Economy;
using static Torvela.Tests.Lobby.LobbyFixture;

namespace Torvela.Tests.Lobby;

public class LobbyMovementTests
{
    public static TheoryData<float, float, float, float, float, float> Steps => new()
    {
        // from x, y; joystick x, y; where the character ends
        { 3495, 0, 1, 0, 3495, 0 },       // 3509 would leave the street: refused, not clamped to 3500
        { 3486, 0, 1, 0, 3500, 0 },       // the edge itself is inside
        { -1290, 0, -1, 0, -1290, 0 },
        { -1286, 0, -1, 0, -1300, 0 },
        { 0, 25, 0, 1, 0, 25 },           // the back of the pavement
        { 0, 16, 0, 1, 0, 30 },
        { 0, -340, 0, -1, 0, -340 },      // the front
        { 3495, 20, 1, 0.5f, 3495, 27 },  // each axis on its own: x refused, y taken
        { 100, 0, 0.5f, -0.5f, 107, -7 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_that_would_leave_the_band_is_refused_on_that_axis_and_the_world_follows(float x, float y, float jx, float jy, float ex, float ey)
    {
        var f = new LobbyFixture();
        MyChar.transform.localPosition = new Vector3(x, y, 0);
        Presence.m_Joystick!.position = new Vector2(jx, jy);
        f.Game.Host.Frame();
        Assert.Equal(new Vector3(ex, ey, 0), MyChar.transform.localPosition);
        Assert.Equal(new Vector3(-ex, 0, 0), Presence.m_LobbyWorldRoot!.transform.localPosition);
    }

    [Fact]
    public void The_keys_walk_the_character_14_units_a_frame_and_the_store_doors_stay_touchable()
    {
        var f = new LobbyFixture();
        var host = f.Game.Host;
        MyChar.transform.localPosition = Vector3.Zero; // in front of the stage, between the first two shops
        host.Input.KeyDown(Key.D);
        host.Frames(10);
        host.Input.KeyUp(Key.D);
        host.Frame();
        Assert.Equal(140, MyChar.transform.localPosition.X, 3);
        host.Input.KeyDown(Key.Left);
        host.Input.KeyDown(Key.Up);
        host.Frames(2);
        host.Input.KeyUp(Key.Left);
        host.Input.KeyUp(Key.Up);
        host.Frames(3);
        // The diagonal is held to the circle: 14 x 0.7071 a frame on each axis.
        Assert.Equal(140 - 2 * 14 * MathF.Sqrt(0.5f), MyChar.transform.localPosition.X, 2);
        Assert.Equal(2 * 14 * MathF.Sqrt(0.5f), MyChar.transform.localPosition.Y, 2);
        Assert.Equal(Vector2.Zero, Presence.m_Joystick!.position);
        Assert.Equal(-MyChar.transform.localPosition.X, Presence.m_LobbyWorldRoot!.transform.localPosition.X);

        // The world moved under the character: the door of the shop is where the world put it.
        host.Tap(TownFixture.Building(1).GetComponent<Torvela.Platform.Ui.UiSprite>()!);
        Assert.True(Main.m_TownStoreWindow.m_isVisible);
    }

    [Fact]
    public void Nothing_moves_while_the_town_is_hidden()
    {
        var f = new LobbyFixture();
        var standing = MyChar.transform.localPosition;
        Main.m_TownWindow.CloseWindow();
        Presence.m_Joystick!.position = new Vector2(1, 0);
        f.Game.Host.Frames(5);
        Assert.Equal(standing, MyChar.transform.localPosition);
    }
}

public class JoystickTests
{
    private static UIJoystick Stick(bool normalize)
    {
        _ = new LobbyFixture();
        var j = Presence.m_Joystick!;
        j.isNormalize = normalize;
        return j;
    }

    public static TheoryData<bool, float, float, float, float> Drags => new()
    {
        // normalised; finger offset from the centre; the output
        { false, 500, 500, 1, 1 },
        { true, 500, 500, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { false, 50, -25, 0.5f, -0.25f },
        { true, 50, -25, 0.5f, -0.25f },
        { false, -300, 40, -1, 0.4f },
        { true, -300, 0, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_knob_follows_the_finger_within_the_radius(bool normalize, float dx, float dy, float ox, float oy)
    {
        var j = Stick(normalize);
        j.Initialize();
        Assert.Equal(100, j.radius); // half the ring's height
        j.OnPress(true, 3, j.centerPosition + new Vector2(dx, dy));
        Assert.Equal(ox, j.position.X, 4);
        Assert.Equal(oy, j.position.Y, 4);
        var knob = j.joystickSprite!.transform.position;
        Assert.Equal(j.centerPosition.X + ox * 100, knob.X, 2);
        Assert.Equal(j.centerPosition.Y + oy * 100, knob.Y, 2);
    }

    [Fact]
    public void Only_the_holding_touch_lets_go_and_the_knob_returns_to_the_centre()
    {
        var j = Stick(true);
        j.OnPress(true, 3, j.centerPosition + new Vector2(0, 80));
        j.OnPress(false, 5, Vector2.Zero);
        Assert.True(j.isPressed);
        Assert.Equal(0.8f, j.position.Y, 4);
        j.OnPress(false, 3, Vector2.Zero);
        Assert.False(j.isPressed);
        Assert.Equal(UIJoystick.NoTouch, j.touchId);
        Assert.Equal(Vector2.Zero, j.position);
        Assert.Equal(j.centerPosition, new Vector2(j.joystickSprite!.transform.position.X, j.joystickSprite.transform.position.Y));
    }

    [Fact]
    public void A_drag_on_the_ring_steers_and_walks_the_character()
    {
        var f = new LobbyFixture();
        var j = Presence.m_Joystick!;
        var centre = UiInput.WorldToScreen(new Vector2(j.transform.position.X, j.transform.position.Y));
        var host = f.Game.Host;
        host.Input.PointerMove(centre);
        host.Input.PointerPress(centre);
        host.Frame();
        host.Input.PointerMove(centre + new Vector2(400, 0)); // far to the right, on screen y down
        host.Frames(3);
        Assert.True(j.isPressed);
        Assert.Equal(new Vector2(1, 0), j.position);
        var x = MyChar.transform.localPosition.X - TownEntry.Spot(Me).X;
        Assert.True(x >= 28, $"walked only {x}");
        host.Input.PointerRelease(centre + new Vector2(400, 0));
        host.Frame();
        Assert.Equal(Vector2.Zero, j.position);
    }

    [Fact]
    public void Releasing_both_keys_centres_the_knob_once()
    {
        var f = new LobbyFixture();
        var j = Presence.m_Joystick!;
        var host = f.Game.Host;
        host.Input.KeyDown(Key.W);
        host.Input.KeyDown(Key.D);
        host.Frame();
        Assert.Equal(MathF.Sqrt(0.5f), j.position.X, 4);
        Assert.True(j.lastKeyboardInput);
        host.Input.KeyUp(Key.W);
        host.Input.KeyUp(Key.D);
        host.Frame();
        Assert.Equal(Vector2.Zero, j.position);
        Assert.False(j.lastKeyboardInput);
        // Idle keys leave a value set by someone else alone: the knob is centred only once.
        j.position = new Vector2(0.3f, 0);
        j.EmulateKeyboard();
        Assert.Equal(0.3f, j.position.X);
    }
}

public class LobbyPresenceTests
{
    [Fact]
    public void Reports_go_every_5_seconds_only_while_the_town_is_shown()
    {
        var f = new LobbyFixture(openTown: false);
        var host = f.Game.Host;
        host.Seconds(12);
        Assert.Empty(f.Reports); // the dressing room reports nothing
        f.Game.Click(735);
        host.Seconds(0.5);
        // One from entering the stage and one from the first shown frame, whose timer starts at 0.
        Assert.Equal(2, f.Reports.Count);
        var r = f.Reports[0];
        Assert.Equal("user-1", r["UserID"]);
        Assert.Equal("42", r["id"]);
        Assert.Equal("", r["LastChatMessage"]);
        Assert.Equal("0", r["StageType"]);
        Assert.Equal(Main.m_SelectCharWindow.GetCurDeckString(), r["CostumeIndex"]);

        host.Seconds(10);
        Assert.Equal(4, f.Reports.Count);
        MyChar.transform.localPosition = new Vector3(250, -20, 0);
        host.Seconds(2.5); // 7.5 s of timer left when the town closes: 2.4 s
        f.Game.Click(TownWindow.BackBtnID);
        host.Frame();
        // Leaving says so at once, so that the others lose this character at their next report.
        Assert.Equal("-1", f.Reports[^1]["StageType"]);
        Assert.Equal(("250", "-20"), (f.Reports[^1]["PosX"], f.Reports[^1]["PosY"]));
        var before = f.Reports.Count;
        host.Seconds(60);
        Assert.Equal(before, f.Reports.Count);

        f.Game.Click(735);
        host.Frame();
        Assert.Equal(before + 1, f.Reports.Count); // at once, from entering the stage
        // Coming in from the dressing room again, the player steps in on the entry spot.
        var spot = TownEntry.Spot(Me);
        Assert.Equal(spot.X.ToString(CultureInfo.InvariantCulture), f.Reports[^1]["PosX"]);
        Assert.Equal(spot.Y.ToString(CultureInfo.InvariantCulture), f.Reports[^1]["PosY"]);
        // The timer goes on from where it stood, not from 5.
        Assert.InRange(Presence.m_fReportMyPosUpdateTime, 0.1f, 4.9f);
        host.Seconds(Presence.m_fReportMyPosUpdateTime + 0.1);
        Assert.Equal(before + 2, f.Reports.Count);
    }

    [Fact]
    public void Entering_a_stage_shows_its_buildings_only()
    {
        _ = new LobbyFixture();
        Assert.True(Presence.m_Town0BuildRoot!.activeSelf);
        Assert.False(Presence.m_Town1BuildRoot!.activeSelf);
        Assert.False(Presence.m_Town2BuildRoot!.activeSelf);
        Presence.SetLobbyStage(7);
        Assert.False(Presence.m_Town0BuildRoot.activeSelf);
        Assert.Equal("Mina", MyChar.m_NickNameLabel!.text);
        Assert.True(MyChar.m_isMyChar);
    }

    [Fact]
    public void Players_of_a_reply_from_the_server_appear_dressed_with_their_names_and_the_server_clock_is_taken()
    {
        var f = new LobbyFixture(openTown: false);
        f.Answer = "reportmypos?1&" + Record(Me, 0, clock: 1_700_000_000) + Record(7, 300, -100, DressingFixture.Costume((1, 329)), "Hana", 1_800_000_123);
        f.Game.Click(735);
        // The town's first opening also asks for the contest ranking; the report polls behind it.
        Assert.True(f.Game.Host.RunUntil(() => f.Reports.Count > 0 && !Main.m_PHPServerLayer.isSending(), 2));
        f.Game.Host.Frames(2);
        var hana = CharOf(7);
        Assert.Single(Shown); // the player's own record is not a character
        Assert.Equal("Hana", hana.m_NickNameLabel!.text);
        Assert.Equal(new Vector3(300, -100, 0), hana.transform.localPosition);
        Assert.Equal("part_hair2", DressingFixture.PartNames(hana.m_CharSlot!)[1]);
        Assert.InRange(Main.m_ServerTime, 1_800_000_123, 1_800_000_125);
        // The parts are in the depth sorter's hands, which orders walkers by their height on the street.
        Assert.NotEmpty(hana.m_InGUICharSortingController!.m_pSpriteRenderer);
    }

    [Fact]
    public void A_character_unheard_of_for_more_than_6_seconds_jumps_and_otherwise_walks()
    {
        var f = new LobbyFixture();
        var host = f.Game.Host;
        host.Seconds(7);
        Reply(Record(7, 100));
        Assert.Equal(new Vector3(100, 0, 0), PosOf(7));
        // A fresh slot's record has never been updated: its first update jumps.
        Reply(Record(7, 300));
        Assert.Equal(300, PosOf(7).X);
        host.Seconds(5);
        Reply(Record(7, 600));
        Assert.Equal(300, PosOf(7).X); // 5 s since the last: it walks
        host.Frames(3);
        Assert.Equal(330, PosOf(7).X);
        host.Seconds(6.5);
        Reply(Record(7, -400, -200));
        Assert.Equal(new Vector3(-400, -200, 0), PosOf(7)); // more than 6 s: it jumps
    }

    public static TheoryData<float, float, int, float, float> Walks => new()
    {
        // target offset from (100, 0); frames; where it stands
        { 25, 0, 3, 130, 0 },     // passes by 5 and stays: from the right the step is taken back
        { 25, 0, 30, 130, 0 },
        { 0.5f, 0, 1, 100.5f, 0 }, // within 1 unit: placed on the target
        { -15, 0, 1, 90, 0 },
        { -15, 0, 20, 90, 0 },    // stops 5 short
        { 0, 23, 4, 100, 30 },    // from below it passes the target, within the town's top
        { 0, -33, 4, 100, -30 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Another_players_character_walks_10_units_a_frame_toward_its_report(float dx, float dy, int frames, float ex, float ey)
    {
        var f = new LobbyFixture();
        Reply(Record(7, 100));
        Reply(Record(7, 100)); // the jump of a fresh slot is done with
        Reply(Record(7, 100 + dx, dy));
        f.Game.Host.Frames(frames);
        Assert.Equal(ex, PosOf(7).X, 3);
        Assert.Equal(ey, PosOf(7).Y, 3);
    }

    [Fact]
    public void A_character_is_drawn_anew_when_its_costume_changes_not_when_it_moves_or_talks()
    {
        var f = new LobbyFixture();
        var host = f.Game.Host;
        Reply(Record(7, 100));
        host.Frame();
        var look = CharOf(7).m_CharSlot!.gameObject.GetComponent<Torvela.Platform.Scene.RenderCache>()!;
        var version = look.version;

        // A new place and a chat line: it walks there, hopping, and its bubble shows.
        Reply(Record(7, 400, -120, chat: "hello", chatLine: 1));
        host.Frames(20);
        Assert.NotEqual(100, PosOf(7).X);
        Assert.True(CharOf(7).m_ChatRoot!.activeSelf);
        Assert.Equal(version, look.version);

        Reply(Record(7, 400, -120, DressingFixture.Costume((1, 329))));
        host.Frame();
        Assert.True(look.version > version, "a new costume must be drawn anew");
    }

    [Fact]
    public void A_name_plate_is_drawn_anew_for_a_new_name_not_when_it_walks_or_talks()
    {
        var f = new LobbyFixture();
        var host = f.Game.Host;
        Reply(Record(7, 100, name: "Hana"));
        host.Frame();
        var plate = CharOf(7).m_PlateRoot!.GetComponent<Torvela.Platform.Scene.RenderCache>();
        Assert.NotNull(plate);
        var version = plate.version;

        Reply(Record(7, 400, -120, name: "Hana", chat: "hello", chatLine: 1));
        host.Frames(20);
        Assert.NotEqual(100, PosOf(7).X);
        Assert.Equal(version, plate.version);

        // Hana leaves and Mina takes her slot: the plate must not keep showing Hana.
        var slot = CharOf(7);
        Reply(Record(8, 400, -120, name: "Mina"));
        host.Frames(2);
        Assert.Same(slot, CharOf(8));
        Assert.Equal("Mina", slot.m_NickNameLabel!.text);
        Assert.True(plate.version > version, "a new name must be drawn anew");
    }

    [Fact]
    public void The_pool_only_grows_and_slots_of_players_who_left_are_reused_and_dressed_anew()
    {
        var f = new LobbyFixture();
        var host = f.Game.Host;
        Reply(Record(1, 0), Record(2, 100), Record(3, 200));
        host.Frame();
        Assert.Equal(3, Presence.m_OtherCharList.Count);
        var three = CharOf(3);

        Reply(Record(2, 100));
        host.Frame(); // what is destroyed goes at the end of the frame
        Assert.Equal([2], Shown.Select(s => s.m_LobbyCharData.m_ID));
        Assert.False(three.gameObject.activeSelf);
        Assert.DoesNotContain(three.m_InGUICharSortingController!.gameObject.Children, c => !c.IsDestroyed);
        Assert.True(three.m_InGUICharSortingController.m_isStop);

        // Two newcomers take the two free slots; the one who stayed keeps his.
        var before = Presence.m_OtherCharList.ToList();
        Reply(Record(2, 100), Record(4, 300), Record(5, 400, -50));
        host.Frame();
        Assert.Equal(before, Presence.m_OtherCharList);
        Assert.Equal([2, 4, 5], Shown.Select(s => s.m_LobbyCharData.m_ID).Order());
        // The same costume as the slot's last occupant, and still dressed afresh.
        var five = CharOf(5);
        Assert.NotNull(five.m_CharSlot!.m_CurSetCostumObj[0]);
        Assert.False(five.m_CharSlot.m_CurSetCostumObj[0]!.IsDestroyed);

        // The same player twice: one player, one character, where the first record puts it.
        Reply(Record(2, 100), Record(4, 300), Record(5, 400), Record(5, 900));
        Assert.Equal(3, Presence.m_OtherCharList.Count);
        Assert.Equal(new Vector3(400, 0, 0), Assert.Single(Shown, s => s.m_LobbyCharData.m_ID == 5).m_LobbyCharData.m_Pos);

        // A reply listing only the player: everyone else goes, nothing is destroyed.
        Reply(Record(Me, 0));
        Assert.Empty(Shown);
        Assert.Equal(3, Presence.m_OtherCharList.Count);
        Assert.All(Presence.m_OtherCharList, s => Assert.False(s.IsDestroyed));

        // Listed again after leaving: shown again, in a reused slot.
        Reply(Record(3, 200));
        Assert.Equal(3, Presence.m_OtherCharList.Count);
        Assert.Equal(new Vector3(200, 0, 0), PosOf(3));
    }

    [Fact]
    public void A_refusal_changes_nothing_and_a_failure_says_so_plainly()
    {
        var f = new LobbyFixture();
        Reply(Record(7, 100));
        Presence.RES_reportmypos("2", "");
        Assert.Single(Shown);
        Presence.RES_reportmypos("0", "");
        f.Game.Host.Frame();
        Assert.Single(Shown);
        Assert.True(Main.m_MessageBoxManager.isShow);
        Assert.Equal("", Main.m_MessageBoxManager.m_CurWindowInfo!.exp);
    }

    [Fact]
    public void A_record_that_does_not_read_leaves_the_characters_as_they_were()
    {
        _ = new LobbyFixture();
        Reply(Record(7, 100));
        Assert.Throws<FormatException>(() => Reply(Record(8, 50), "9`x`east`0`" + DressingFixture.Costume() + "``0`1&"));
        Assert.Equal([7], Shown.Select(s => s.m_LobbyCharData.m_ID));
    }
}
