namespace Torvela.Server.Storage;

/// <summary>An entry and its place in its round's ranking, counted from 1.</summary>
public sealed record ContestStanding(ContestEntry Entry, int Place);
