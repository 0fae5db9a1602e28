using System.Numerics;

namespace Torvela.Lobby;

/// <summary>One character in the town: who it is, where it was last reported and what it wears.</summary>
public sealed class LobbyCharData
{
    public string m_NickName = "";

    /// <summary>The player's numeric code, their identity in the town.</summary>
    public int m_ID;

    /// <summary>The reported position in the town world's local units; z stays 0.</summary>
    public Vector3 m_Pos;

    public string m_DeckString = "";
    public string m_LastChatMessage = "";

    /// <summary>The number the server gave the chat line (0 for none): a line said again has a new one.</summary>
    public long m_LastChatLine;

    /// <summary>Game time of the last position taken over from a reply.</summary>
    public float m_LastUpdateTime;

    public int m_StageType;
}
