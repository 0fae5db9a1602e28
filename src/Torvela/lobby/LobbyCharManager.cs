using Torvela.Core;

namespace Torvela.Lobby;

/// <summary>Lobby presence: the player's position and the other players (follows with the lobby).</summary>
public sealed class LobbyCharManager : GameComponent
{
}
