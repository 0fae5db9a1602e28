namespace Torvela.Core;

/// <summary>The kind of a queued message: which buttons it has (what yes does comes with the message).</summary>
public enum GameMessageType
{
    NorMessage = 0,
    ExitGame = 1,
    ExitApp = 2,
    UpdateApp = 3,
    LoadDeck = 4,
    DeleteDeck = 5,
    BuyItem = 6,
    SaveDeck = 7,
    UploadContest = 8,

    /// <summary>The login got no readable reply; OK tries it again.</summary>
    RetryLogin = 9,

    /// <summary>The saved outfits could not be fetched; OK asks for them again.</summary>
    RetryProfile = 10,

    /// <summary>Asks before the worn outfit is swapped for the starting one; yes resets it.</summary>
    ResetOutfit = 11,

    /// <summary>A request got no answer; yes sends it again, no lets it go.</summary>
    RetryRequest = 12,

    /// <summary>Asks before another player's chat lines are hidden; yes mutes them until the game is closed.</summary>
    MutePlayer = 13,
}
