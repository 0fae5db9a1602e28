namespace Torvela.Core;

/// <summary>
/// What the player is told after an action of theirs, or about a job that ended meanwhile: each
/// text Korean first, English second.
/// </summary>
public static class NoticeText
{
    public static readonly string[] Bought =
    [
        "이제 내 아이템이에요! 지금 입고 있어요.",
        "It's yours now, and you're wearing it!",
    ];

    public static readonly string[] Unlocked =
    [
        "잠금 해제! 이제 내 아이템이고, 지금 입고 있어요.",
        "Unlocked! It's yours now, and you're wearing it.",
    ];

    /// <summary>One placeholder: the jewels the vote earned.</summary>
    public static readonly string[] VoteEarned =
    [
        "투표했어요! 보석 +{0}",
        "Vote counted! Jewels +{0}",
    ];

    public static readonly string[] VoteCounted =
    [
        "투표했어요!",
        "Vote counted!",
    ];

    public static readonly string[] ResetQuestion =
    [
        "처음 옷으로 갈아입을까요? 지금 입은 코디는 저장하지 않으면 되돌릴 수 없어요.",
        "Change back into the starting outfit? Unless you save it first, what you're wearing now can't be brought back.",
    ];

    public static readonly string[] JobDone =
    [
        "아르바이트가 끝났어요! 아르바이트 창에서 보상을 받으세요.",
        "Your part-time job is done! Collect your pay in Jobs.",
    ];

    public static readonly string[] AdvertRetry =
    [
        "새 광고를 불러오고 있어요. 몇 초 뒤에 다시 해 보세요.",
        "A new one is on its way: try again in a few seconds.",
    ];

    /// <summary>No advert to show, and when to try again.</summary>
    public static string NoAdvert() => ErrorList.GetErrorText(117) + " " + TwoLanguages.Pick(AdvertRetry);

    /// <summary>Puts <paramref name="pair"/> on the toast.</summary>
    public static void Toast(string[] pair, string? spriteName = null) => Main.m_ToastWindow.Show(TwoLanguages.Pick(pair), spriteName);
}
