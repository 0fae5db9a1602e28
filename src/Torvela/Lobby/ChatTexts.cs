using Torvela.Protocol;

namespace Torvela.Lobby;

/// <summary>The town chat's own texts, Korean first and English second.</summary>
public static class ChatTexts
{
    public static readonly string[] Talk = ["말하기", "Talk"];
    public static readonly string[] Send = ["보내기", "Send"];
    public static readonly string[] Hint = ["할 말을 입력하고 Enter를 누르세요", "Type a line and press Enter"];

    /// <summary>Lines a player can send with one tap; each shows in the player's language.</summary>
    public static readonly string[][] Phrases =
    [
        ["안녕하세요!", "Hi!"],
        ["옷 예쁘다!", "Love your outfit!"],
        ["같이 놀자!", "Let's hang out!"],
        ["고마워요!", "Thank you!"],
        ["잘 가요!", "Bye!"],
    ];

    public static readonly string[] MuteQuestion =
    [
        "{0} 님의 말을 가릴까요? 게임을 끌 때까지 말풍선이 보이지 않아요.",
        "Mute {0}? Their lines stay hidden until you close the game.",
    ];

    public static readonly string[] Muted = ["{0} 님의 말을 가렸어요.", "{0} is muted."];

    public static readonly string[] TooSoon =
    [
        "조금 천천히 말해 주세요. 잠시 후에 다시 보내 보세요.",
        "Slow down a little: send that line again in a moment.",
    ];

    public static readonly string[] TooMany =
    [
        "짧은 시간에 말을 너무 많이 했어요. 잠깐 쉬었다가 말해 주세요.",
        "That's a lot of lines at once. Take a short break, then talk again.",
    ];

    public static readonly string[] NotSent = ["보낸 말이 전해지지 않았어요.", "Your line was not passed on."];

    /// <summary>Why the server refused a line, for the speaker; null when it was not refused.</summary>
    public static string[]? Refusal(ChatVerdict verdict) => verdict switch
    {
        ChatVerdict.None => null,
        ChatVerdict.TooSoon => TooSoon,
        ChatVerdict.TooMany => TooMany,
        // A reason this game does not know yet, from a newer server.
        _ => NotSent,
    };
}
