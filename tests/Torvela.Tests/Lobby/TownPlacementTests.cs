/*
 * Checks where players enter the town, how overlapping name plates are lifted apart, and how
 * characters are layered and hop as they walk. The entry and plate checks call TownEntry and
 * NamePlateStack directly, with no game running. The last two tests open a LobbyFixture first,
 * because MyChar and Presence read the static Main, and then run host frames before they look at
 * plates, draw order or model height.
 */
using System.Numerics;
using Torvela.Lobby;
using Torvela.Protocol;
using static Torvela.Tests.Lobby.LobbyFixture;

namespace Torvela.Tests.Lobby;

public class TownPlacementTests
{
    private const float PlateWidth = 150;

    [Theory]
    [InlineData(42, 43)]
    [InlineData(-7, -6)]
    [InlineData(0, int.MaxValue)]
    public void Players_with_neighbouring_codes_enter_apart_inside_the_street_and_off_the_stage(int a, int b)
    {
        foreach (var id in new[] { a, b })
        {
            var s = TownEntry.Spot(id);
            Assert.InRange(s.X, GameRules.TownMinX, GameRules.TownMaxX);
            Assert.InRange(s.Y, GameRules.TownMinY, GameRules.TownMaxY);
            Assert.True(MathF.Abs(s.X - TownEntry.StageX) >= TownEntry.StageClear, $"{id} enters in front of the stage at {s}");
        }
        // The 0 and int.MaxValue pair skips this check: those codes are not neighbours and test
        // only the band and the stage.
        if (b == a + 1) Assert.True(MathF.Abs(TownEntry.Spot(a).X - TownEntry.Spot(b).X) > PlateWidth, "neighbours' plates would touch");
    }

    [Fact]
    public void Every_spot_is_a_different_place()
    {
        var spots = Enumerable.Range(0, TownEntry.SpotCount).Select(TownEntry.Spot).ToList();
        Assert.Equal(spots.Count, spots.Distinct().Count());
        // Codes wrap round after SpotCount, so two players can share a spot; the plates then have
        // to separate them.
        Assert.Equal(TownEntry.Spot(5), TownEntry.Spot(5 + TownEntry.SpotCount));
    }

    /// <summary>
    /// A lifted plate ends 36 above the one it clears, its height of 34 plus 2. In the third row,
    /// the plate resting at 10 climbs to 36, meets the second plate there and goes on to 72, a lift
    /// of 62. At 1e30 adding 36 does not change the float, so climbing could never clear the other
    /// plate and the expected lift is 0.
    /// </summary>
    public static TheoryData<Vector2[], float[]> Plates => new()
    {
        // resting centres of plates 150 x 34, taken in order; how far each rises
        { [new(0, 0), new(0, 0)], [0, 36] },                          // one spot: the second goes on top
        { [new(0, 0), new(0, 0), new(40, 10)], [0, 36, 62] },         // a third climbs past both
        { [new(0, 0), new(160, 0)], [0, 0] },                         // side by side, apart: nobody moves
        { [new(0, 0), new(100, 50)], [0, 0] },                        // high enough already
        { [new(0, 20), new(0, 0)], [0, 56] },                         // a lower plate goes above, never below
        { [new(0, 0), new(0, 30), new(0, 0)], [0, 6, 72] },
        { [new(0, 1e30f), new(0, 1e30f), new(float.NaN, 0), new(0, 0)], [0, 0, 0, 0] }, // far off: no endless climb
    };

    [Theory]
    [MemberData(nameof(Plates))]
    public void Name_plates_rise_above_the_ones_they_would_overlap(Vector2[] rests, float[] lifts)
    {
        var got = new List<float>();
        new NamePlateStack().Place(rests, PlateWidth, 34, got);
        Assert.Equal(lifts, got.Select(l => MathF.Round(l, 3)).ToArray());
    }

    [Fact]
    public void Two_players_entering_on_one_spot_get_plates_apart_and_the_own_character_draws_in_front()
    {
        var f = new LobbyFixture();
        var me = TownEntry.Spot(Me);
        Assert.Equal(new Vector3(me.X, me.Y, 0), MyChar.transform.localPosition);
        f.Game.Host.Seconds(0.5);
        Assert.Equal(me.X.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Reports[0]["PosX"]);

        // Two others reported on the own spot, one a little in front.
        Reply(Record(7, me.X, me.Y), Record(8, me.X + 20, me.Y - 10));
        f.Game.Host.Frames(2);
        var plates = new[] { MyChar, CharOf(7), CharOf(8) }.Select(c => c.m_PlateRoot!.GetComponent<Torvela.Platform.Ui.UiSprite>()!).ToList();
        for (var i = 0; i < plates.Count; i++)
            for (var j = i + 1; j < plates.Count; j++)
            {
                var (a, b) = (plates[i].transform.position, plates[j].transform.position);
                // Plates are apart as soon as they clear each other on one axis.
                Assert.True(MathF.Abs(a.X - b.X) >= plates[i].width || MathF.Abs(a.Y - b.Y) >= plates[i].height,
                    $"plates {i} and {j} overlap at {a} and {b}");
            }
        // The own plate stays over its head; the others move.
        Assert.Equal(MyChar.PlateRest, MyChar.m_PlateRoot!.transform.localPosition);

        // The own lowest part is compared with the highest part of character 8, which stands 10
        // units nearer the front and would cover the player if height on the street alone decided.
        var mine = MyChar.m_InGUICharSortingController!.m_pSpriteRenderer.Min(r => r.sortingOrder);
        var theirs = CharOf(8).m_InGUICharSortingController!.m_pSpriteRenderer.Max(r => r.sortingOrder);
        Assert.True(mine > theirs, "another character draws over the own one");
    }

    [Fact]
    public void A_walking_character_hops_and_stands_still_at_rest()
    {
        var f = new LobbyFixture();
        var model = MyChar.m_InGUICharSortingController!.transform;
        // Taken before any step, in local coordinates, so the walk along the street does not count
        // as hop height.
        var rest = model.localPosition;
        Presence.m_Joystick!.position = new Vector2(1, 0);
        var heights = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            f.Game.Host.Frame();
            heights.Add(model.localPosition.Y - rest.Y);
        }
        Assert.True(heights.Max() > LobbyCharSlot2.StepHeight / 2, "no step while walking");
        Assert.All(heights, h => Assert.InRange(h, 0, LobbyCharSlot2.StepHeight));
        Presence.m_Joystick.position = Vector2.Zero;
        f.Game.Host.Frames(2);
        // Exact equality shows that hop offsets do not add up over a walk.
        Assert.Equal(rest, model.localPosition);
    }
}
