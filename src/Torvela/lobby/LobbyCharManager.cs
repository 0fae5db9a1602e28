using Torvela.Core;

namespace Torvela.Lobby;

/// <summary>Lobby presence: the player's position and the other players (follows with the lobby).</summary>
public sealed class LobbyCharManager : GameComponent
{
    public string RES_reportmypos(string _Result, string _text) => _Result;
}
