namespace Torvela.Server.Tests.Support;

/// <summary>One mutated envelope: what was done, the JSON inside (when there is one), the sender and the select it names.</summary>
public sealed record Mutant(string? Envelope, Expect Expect, string What, string? Json, string? Sender, string? Select);
