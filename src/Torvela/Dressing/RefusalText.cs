/*
 * Holds the refusal texts and queues one for the player. A reply handler that gets result "2"
 * passes one array to Show, which lets TwoLanguages.Pick choose the text and adds it to the
 * message box manager. Show receives no reason from the reply, so a text with several possible
 * causes has to name them together.
 */
using Torvela.Core;

namespace Torvela.Dressing;

/// <summary>
/// What the player reads when the server turns down a request (result "2"): each text Korean
/// first, English second.
/// </summary>
public static class RefusalText
{
    /// <summary>
    /// RES_buyitem falls back to this text unless the pending item has buy type 4, so it also
    /// appears when no item is pending. MayWearUnowned compares price and jewels before prompting,
    /// but the server's balance can differ from the one held here.
    /// </summary>
    public static readonly string[] Purchase =
    [
        "구입하지 못했어요. 서버에 남은 보석이 부족하거나, 이미 가진 아이템이거나, 살 수 없는 아이템이에요.",
        "The purchase didn't go through: the server shows too few jewels, or you own this item already, or it isn't for sale.",
    ];

    /// <summary>
    /// The 60 is typed into both strings and does not follow MaxSavedOutfits, so a changed limit
    /// must be edited here too.
    /// </summary>
    public static readonly string[] Save =
    [
        "코디를 저장하지 못했어요. 갖고 있지 않은 아이템을 입고 있거나, 같은 코디가 이미 저장되어 있거나, 코디가 이미 60개 저장되어 있어요.",
        "The outfit wasn't saved: it has an item you don't own, or it is already saved, or 60 outfits are saved already.",
    ];

    public static readonly string[] Delete =
    [
        "코디를 삭제하지 못했어요. 이미 지워진 코디예요.",
        "The outfit wasn't deleted: it is no longer among your saved outfits.",
    ];

    public static readonly string[] JobStart =
    [
        "아르바이트를 시작하지 못했어요. 다른 아르바이트를 하고 있거나, 오늘 할 수 있는 만큼 다 했거나, 점수가 부족해요.",
        "The job didn't start: the server shows another job running, today's jobs all done, or too few points for this one.",
    ];

    public static readonly string[] JobClaim =
    [
        "아직 받을 보상이 없어요. 아르바이트가 아직 끝나지 않았거나, 이미 보상을 받았어요.",
        "There is nothing to collect yet: the job hasn't ended on the server, or its reward was collected already.",
    ];

    public static readonly string[] AdsReward =
    [
        "이번 광고에는 보석을 드릴 수 없어요. 방금 보상을 받았거나, 오늘 받을 수 있는 보상을 모두 받았어요.",
        "No jewels for this advert: you were rewarded only a moment ago, or you have had all of today's rewards.",
    ];

    /// <summary>
    /// Chosen by RES_buyitem for buy type 4, where the advert limits decide and the price plays no
    /// part.
    /// </summary>
    public static readonly string[] AdvertItem =
    [
        "지금은 광고 아이템을 받을 수 없어요. 방금 광고 아이템을 받았거나, 오늘 받을 수 있는 만큼 모두 받았어요.",
        "No advert item this time: you unlocked one only a moment ago, or you have had all of today's.",
    ];

    public static readonly string[] ContestVote =
    [
        "이 투표는 반영되지 않았어요. 이미 투표했거나, 내 코디이거나, 이번 콘테스트의 코디가 아니에요.",
        "That vote didn't count: you voted for this outfit already, it is your own, or it is no longer in this contest.",
    ];

    /// <summary>Queues the refusal as a plain message.</summary>
    public static void Show(string[] texts) => Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, TwoLanguages.Pick(texts), -1);
}
