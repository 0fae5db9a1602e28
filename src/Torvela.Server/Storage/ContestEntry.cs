namespace Torvela.Server.Storage;

/// <summary>One contest entry: the round it belongs to (by its start, Unix seconds), who entered what, its likes (the votes that counted) and how many players it was handed to.</summary>
public sealed record ContestEntry(long Id, long RoundStart, long AccountId, string NickName, string Costume, int Likes, int Shown);

/// <summary>One place of an ended round and what it won: the item, and whether it was newly owned (false when owned already).</summary>
public sealed record ContestAward(long RoundStart, int Place, long EntryId, long AccountId, int ItemIndex, bool Granted, long At);
