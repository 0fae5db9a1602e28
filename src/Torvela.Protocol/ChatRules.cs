namespace Torvela.Protocol;

/// <summary>What a chat line in the town may be, as the server takes it and the game offers it.</summary>
public static class ChatRules
{
    /// <summary>Characters a line holds at most, unless the server says otherwise (the login reply tells the game).</summary>
    public const int MaxLength = 40;

    /// <summary>Seconds a player waits after a line before the next one is taken.</summary>
    public const int SpacingSeconds = 2;

    /// <summary>Lines a player may say within <see cref="BurstSeconds"/>.</summary>
    public const int BurstLines = 4;

    public const int BurstSeconds = 10;

    /// <summary>
    /// Seconds a line stays with its speaker's reports, so that every listener, reporting every
    /// 5 seconds, is answered with it at least once.
    /// </summary>
    public const int CarrySeconds = 6;
}
