namespace Torvela.Server.Storage;

/// <summary>One change of a jewel balance: who, how much, the balance after it, why, when (Unix seconds).</summary>
public sealed record LedgerEntry(long AccountId, long Delta, long Balance, string Reason, long At);
