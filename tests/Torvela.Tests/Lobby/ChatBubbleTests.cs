using Torvela.Lobby;
using static Torvela.Tests.Lobby.LobbyFixture;

namespace Torvela.Tests.Lobby;

/// <summary>Other players' bubbles from the town's replies, on the scripted server.</summary>
public sealed class ChatBubbleTests
{
    // A record of player 7 saying a line, with the line's number after the clock.
    private static string Saying(string line, long number, int id = 7) => Record(id, 100, chat: line, chatLine: number);

    private static bool Up(int id, out string text)
    {
        var slot = CharOf(id);
        text = slot.m_ChatLabel?.text ?? "";
        return slot.m_ChatRoot is { activeSelf: true };
    }

    [Fact]
    public void A_new_line_restarts_the_bubble_and_an_old_line_listed_again_does_not()
    {
        var f = new LobbyFixture();
        Reply(Saying("hi", 1000));
        Assert.True(Up(7, out var first));
        Assert.Equal("hi", first);

        f.Game.Host.Seconds(1.5);
        Reply(Saying("hi", 1000));
        f.Game.Host.Seconds(LobbyCharSlot2.BubbleSecondsFor("hi") - 1.5 + 0.1);
        Assert.False(Up(7, out _));

        Reply(Saying("a longer line to read", 3000));
        f.Game.Host.Seconds(1.5);
        Reply(Saying("again", 4000));
        // The first line's timer would end here; the second's runs on.
        f.Game.Host.Seconds(LobbyCharSlot2.BubbleSecondsFor("a longer line to read") - 1.5 + 0.1);
        Assert.True(Up(7, out var second));
        Assert.Equal("again", second);
    }

    [Fact]
    public void A_muted_player_shows_no_bubble_and_a_reused_slot_does_not_carry_the_last_players_line()
    {
        _ = new LobbyFixture();
        Reply(Saying("hi", 1000, id: 7), Saying("yo", 1000, id: 8));
        Presence.Mute(8, "p8");
        Assert.False(Up(8, out _));
        Reply(Saying("hi", 1000, id: 7), Saying("still me", 2000, id: 8));
        Assert.False(Up(8, out _));

        // Player 7 leaves; player 9 takes the slot and has said nothing.
        Reply(Saying("still me", 2000, id: 8));
        Reply(Saying("still me", 2000, id: 8), Record(9, 0));
        Assert.False(Up(9, out _));
    }
}
