namespace Torvela.Protocol.Catalogue;

/// <summary>The keys of request dictionaries, each named once.</summary>
public static class RequestKeys
{
    public const string Select = "select";
    public const string UserID = "UserID";

    // Appended by the envelope to every request: the account and the key of its latest login.
    public const string UserIDLoginKey = "UserIDLoginKey";
    public const string LoginKey = "LoginKey";

    public const string GoogleID = "GoogleID";
    public const string GoogleUserNickName = "GoogleUserNickName";
    public const string UserNickName = "UserNickName";
    public const string BuyItemIndex = "BuyItemIndex";
    public const string CostumeIndex = "CostumeIndex";
    public const string DeleteCostumeIndex = "DeleteCostumeIndex";
    public const string AlbaIndex = "AlbaIndex";
    public const string VoteId = "voteid";
    public const string VoteUserID = "voteUserID";
    public const string LobbyId = "id";
    public const string LastChatMessage = "LastChatMessage";
    public const string PosX = "PosX";
    public const string PosY = "PosY";
    public const string StageType = "StageType";
}
