namespace Torvela.Protocol;

/// <summary>What the server did with the chat line a town report carried: the speaker's own record says.</summary>
public enum ChatVerdict
{
    /// <summary>No line was sent, or it was taken.</summary>
    None = 0,

    /// <summary>Refused: sent too soon after the player's last line.</summary>
    TooSoon = 1,

    /// <summary>Refused: too many lines in a short time.</summary>
    TooMany = 2,
}
