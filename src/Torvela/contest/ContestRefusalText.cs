namespace Torvela.Contest;

/// <summary>What the player reads when the server does not count a vote (result "2"): Korean first, English second.</summary>
public static class ContestRefusalText
{
    public static readonly string[] Vote =
    [
        "이 투표는 반영되지 않았어요. 이미 투표했거나, 내 코디이거나, 이번 콘테스트의 코디가 아니에요.",
        "That vote didn't count: you voted for this outfit already, it is your own, or it is no longer in this contest.",
    ];
}
