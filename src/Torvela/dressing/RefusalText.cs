using Torvela.Core;

namespace Torvela.Dressing;

/// <summary>
/// What the player reads when the server turns down a purchase, a save or a delete (result "2"):
/// each text Korean first, English second.
/// </summary>
public static class RefusalText
{
    /// <summary>
    /// RES_buyitem uses this unless the pending item has buy type 4. It looks at the result code
    /// alone, so the text has to name several possible causes.
    /// </summary>
    public static readonly string[] Purchase =
    [
        "구입하지 못했어요. 서버에 남은 보석이 부족하거나, 이미 가진 아이템이거나, 살 수 없는 아이템이에요.",
        "The purchase didn't go through: the server shows too few jewels, or you own this item already, or it isn't for sale.",
    ];

    public static readonly string[] Save =
    [
        "코디를 저장하지 못했어요. 갖고 있지 않은 아이템을 입고 있거나, 코디가 이미 60개 저장되어 있어요.",
        "The outfit wasn't saved: it has an item you don't own, or 60 outfits are saved already.",
    ];

    public static readonly string[] Delete =
    [
        "코디를 삭제하지 못했어요. 이미 지워진 코디예요.",
        "The outfit wasn't deleted: it is no longer among your saved outfits.",
    ];

    /// <summary>Queues the refusal as a plain message.</summary>
    public static void Show(string[] texts) => Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, TwoLanguages.Pick(texts), -1);
}
