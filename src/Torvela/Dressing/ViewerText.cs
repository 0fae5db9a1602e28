namespace Torvela.Dressing;

/// <summary>The texts of another player's outfit on show, each Korean first and English second.</summary>
public static class ViewerText
{
    /// <summary>The window's title; {0} is the player's nickname.</summary>
    public static readonly string[] Title = ["{0}의 코디", "{0}'s outfit"];

    /// <summary>A title for an outfit whose owner has no nickname.</summary>
    public static readonly string[] NoName = ["코디", "Outfit"];

    /// <summary>{0} the pieces owned, {1} the pieces listed.</summary>
    public static readonly string[] Owned = ["{1}개 중 {0}개를 가지고 있어요", "You own {0} of these {1}"];

    public static readonly string[] YouOwnIt = ["가지고 있어요", "You own this"];

    public static readonly string[] Free = ["무료", "Free"];

    /// <summary>{0} the store's name, {1} the price.</summary>
    public static readonly string[] AtStore = ["{0}에서 보석 {1}개", "{1} jewels at {0}"];

    /// <summary>{0} the price.</summary>
    public static readonly string[] InDressingRoom = ["옷장에서 보석 {0}개", "{0} jewels in the dressing room"];

    /// <summary>{0} the job's name.</summary>
    public static readonly string[] FromJob = ["알바 '{0}' 보상", "Reward of the job \"{0}\""];

    public static readonly string[] FromSomeJob = ["알바 보상", "A part-time job's reward"];

    public static readonly string[] FromContest = ["콘테스트 1~3등 상품", "Prize of the contest's top three"];

    /// <summary>{0} the store's name.</summary>
    public static readonly string[] AdvertAtStore = ["{0}에서 광고 보고 받기", "Watch an advert at {0}"];

    public static readonly string[] AdvertInDressingRoom = ["옷장에서 광고 보고 받기", "Watch an advert in the dressing room"];

    public static readonly string[] TryLook = ["이 코디 입어 보기", "Try this look"];

    /// <summary>After trying a look on; {0} the pieces not owned.</summary>
    public static readonly string[] TriedOn =
    [
        "코디를 입어 봤어요. 아직 없는 아이템 {0}개는 입어 보기만 하는 중이에요. 목록이나 마을 상점에서 구입할 수 있어요.",
        "You're trying the look on. {0} piece(s) you don't own yet are only tried on: buy them from the list, where their price shows, or in the town's stores.",
    ];
}
