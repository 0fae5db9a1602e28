namespace Torvela.Server.Tests;

/// <summary>One row of a store's ledger: who, how much, the balance after it, why, when (Unix seconds).</summary>
public sealed record LedgerEntry(long AccountId, long Delta, long Balance, string Reason, long At);
