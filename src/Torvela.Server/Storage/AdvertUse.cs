namespace Torvela.Server.Storage;

/// <summary>The last use of one kind of advert that pays: when (Unix milliseconds), on which Korean day, and the count of that day.</summary>
public sealed record AdvertUse(long LastAtMs, long Day, int DayCount);
