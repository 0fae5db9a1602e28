namespace Torvela.Server.Storage;

/// <summary>The account after a login, and whether it was made by this login.</summary>
public sealed record LoginOutcome(Account Account, bool Created);
