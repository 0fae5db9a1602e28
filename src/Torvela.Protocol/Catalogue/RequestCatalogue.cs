namespace Torvela.Protocol.Catalogue;

/// <summary>Every request of the protocol; client and server both build and read through these.</summary>
public static class RequestCatalogue
{
    public static readonly IReadOnlyList<Request> All =
    [
        Login.Request, GetCharInfo.Request, BuyItem.Request, SaveCostume.Request, DeleteCostume.Request,
        StartAlba.Request, EndAlba.Request, AdsReward.Request,
        UploadContest.Request, GetContestCostume.Request, ContestVote.Request, ContestRanking.Request,
        ReportMyPos.Request,
    ];

    public static Request? Find(string name)
    {
        foreach (var r in All) if (r.Name == name) return r;
        return null;
    }
}
