using System.Collections.Concurrent;

namespace Torvela.Load;

/// <summary>Failed requests counted by kind ("http 500", "timeout", "buyitem?2", ...).</summary>
public sealed class ErrorCounts
{
    private readonly ConcurrentDictionary<string, long> _kinds = new(StringComparer.Ordinal);

    public void Add(string kind) => _kinds.AddOrUpdate(kind, 1, (_, n) => n + 1);

    public long Total => _kinds.Values.Sum();

    /// <summary>"kind=count" pairs, most frequent first, or "-" when there were none.</summary>
    public override string ToString()
        => _kinds.IsEmpty ? "-" : string.Join(", ", _kinds.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"));
}
