namespace Torvela.Server.Storage;

/// <summary>A paid job: its new count, the balance after paying, and the item handed out (-1 for none).</summary>
public sealed record JobClaim(int Count, long Balance, int RewardItem);
