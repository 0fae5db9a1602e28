using Torvela.Protocol;
namespace Torvela.Server.Presence;

/// <summary>
/// Presence for one server: every entry in memory, on a grid of square cells per stage, so that
/// the nearest players are found by looking outward from the reporter's cell instead of sorting
/// everyone. Entries are also kept in the order they were last reported, so the expired ones are
/// dropped from the old end. A report changes the grid alone, for a moment, and then searches it
/// alongside the other reports' searches: under load the search, not the change, is what takes time.
/// Entries reported to other servers sharing the town come in through <see cref="Apply"/>, each
/// with the time it was seen there, and expire as this server's own do.
/// </summary>
public sealed class InMemoryPresence : IPresence, IDisposable
{
    // With the town 4800 by 379 units, cells of 16 give a grid of 301 by 24: small enough that a
    // crowd round the entry point spreads over many cells, few enough to scan a thin town quickly.
    private const float CellSize = 16;
    private static readonly int Columns = (int)((TownRules.MaxX - TownRules.MinX) / CellSize) + 1;
    private static readonly int Rows = (int)((TownRules.MaxY - TownRules.MinY) / CellSize) + 1;

    private sealed class Present
    {
        public PresenceEntry Entry = null!;
        public float X, Y;
        public long SeenTicks;
        public StageGrid Grid = null!;
        public int Cell, IndexInCell;
        public Present? Older, Newer;
        public Arrivals From = null!;
    }

    // The entries of one server in the order they were reported there: each server's reports come
    // in seen order, so expiry drops from the old end of each without sorting one list of all.
    private sealed class Arrivals(long origin)
    {
        public readonly long Origin = origin;
        public Present? Oldest, Newest;
    }

    private sealed class StageGrid(int stage)
    {
        public readonly int Stage = stage;
        public readonly Cell?[] Cells = new Cell?[Columns * Rows];
        public int Count;
    }

    // The positions side by side, so that scanning a crowded cell reads little memory.
    private sealed class Cell
    {
        public float[] X = new float[4], Y = new float[4];
        public int[] Ids = new int[4];
        public Present[] Items = new Present[4];
        public int Count;

        public int Add(Present present)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref X, Count * 2);
                Array.Resize(ref Y, Count * 2);
                Array.Resize(ref Ids, Count * 2);
                Array.Resize(ref Items, Count * 2);
            }
            X[Count] = present.X;
            Y[Count] = present.Y;
            Ids[Count] = present.Entry.LobbyId;
            Items[Count] = present;
            return Count++;
        }

        public void RemoveAt(int index)
        {
            var last = --Count;
            X[index] = X[last];
            Y[index] = Y[last];
            Ids[index] = Ids[last];
            Items[index] = Items[last];
            Items[index].IndexInCell = index;
            Items[last] = null!;
        }
    }

    private readonly ReaderWriterLockSlim _gate = new(LockRecursionPolicy.NoRecursion);
    private readonly long _windowTicks;
    private readonly Dictionary<int, Present> _byId = new();
    private readonly Dictionary<int, StageGrid> _stages = new();
    private readonly Arrivals _local = new(0);
    private readonly Dictionary<long, Arrivals> _remote = new();
    private readonly List<Arrivals> _origins = new();

    // The nearest found so far, as a heap with the farthest on top; one per thread, as searches run side by side.
    private sealed class Scratch
    {
        public PresenceEntry[] Heap = [];
        public float[] Distance = [];
        public int[] Id = [];
        public long[] SortKeys = [];
    }

    [ThreadStatic] private static Scratch? t_scratch;

    public InMemoryPresence() : this(TownRules.Window) { }

    public InMemoryPresence(TimeSpan window)
    {
        if (window <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(window), "the presence window must be positive");
        _windowTicks = window.Ticks;
        _origins.Add(_local);
    }

    // Everything is in memory, so the interface's answers are ready at once.
    ValueTask<PresenceView> IPresence.ReportAsync(PresenceReport report, DateTimeOffset now, int maxOthers) => new(Report(report, now, maxOthers));

    ValueTask<int> IPresence.CountPresentAsync(DateTimeOffset now) => new(CountPresent(now));

    ValueTask IPresence.LeaveAsync(int lobbyId)
    {
        Leave(lobbyId);
        return ValueTask.CompletedTask;
    }

    public PresenceView Report(PresenceReport report, DateTimeOffset now, int maxOthers)
    {
        var nowTicks = now.UtcTicks;
        var cutoff = nowTicks - _windowTicks;
        // The grid relies on every entry lying inside the town.
        var (x, y) = GameRules.IntoTown(report.X, report.Y);
        Present? present;
        PresenceEntry self;
        _gate.EnterWriteLock();
        try
        {
            Expire(cutoff);
            if (_byId.TryGetValue(report.LobbyId, out present))
            {
                Unlink(present);
                Lift(present);
            }
            else
            {
                present = new Present();
                _byId.Add(report.LobbyId, present);
            }
            var costume = report.Costume is { } sent && present.Entry is { } had ? Same(had.Costume, sent)
                : report.Costume ?? present.Entry?.Costume ?? TownRules.DefaultCostume;
            var (chat, line) = report.ChatLine != 0 ? (report.Chat, report.ChatLine)
                : present.Entry is { ChatLine: var last } before && last != 0 && last >= PresenceReport.KeepLineFrom(now) ? (before.Chat, last)
                : ("", 0L);
            present.Entry = new PresenceEntry(report.LobbyId, report.NickName, x, y, costume, chat, report.Stage, now, line);
            present.X = x;
            present.Y = y;
            present.SeenTicks = nowTicks;
            Place(present, report.Stage);
            LinkNewest(present, _local);
            self = present.Entry;
        }
        finally
        {
            _gate.ExitWriteLock();
        }
        var scratch = t_scratch ??= new Scratch();
        int count;
        _gate.EnterReadLock();
        try
        {
            count = Nearest(scratch, present, maxOthers, cutoff);
        }
        finally
        {
            _gate.ExitReadLock();
        }
        return new PresenceView(self, Ordered(scratch, count));
    }

    /// <summary>Forgets a player; gives the entry that was kept, if any.</summary>
    public PresenceEntry? Leave(int lobbyId)
    {
        _gate.EnterWriteLock();
        try
        {
            if (!_byId.Remove(lobbyId, out var present)) return null;
            Unlink(present);
            Lift(present);
            return present.Entry;
        }
        finally
        {
            _gate.ExitWriteLock();
        }
    }

    /// <summary>
    /// Takes entries kept by the server <paramref name="origin"/> (never 0, which is this one's): an
    /// entry replaces the one kept unless that was seen later, and one on
    /// <see cref="GameRules.LeftTownStage"/> forgets the player if last seen no later than it.
    /// </summary>
    public void Apply(long origin, IReadOnlyList<PresenceEntry> entries)
    {
        ArgumentOutOfRangeException.ThrowIfZero(origin);
        _gate.EnterWriteLock();
        try
        {
            if (!_remote.TryGetValue(origin, out var from))
            {
                _remote.Add(origin, from = new Arrivals(origin));
                _origins.Add(from);
            }
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                var seenTicks = entry.Seen.UtcTicks;
                _byId.TryGetValue(entry.LobbyId, out var present);
                if (entry.Stage == GameRules.LeftTownStage)
                {
                    if (present is null || present.SeenTicks > seenTicks) continue;
                    _byId.Remove(entry.LobbyId);
                    Unlink(present);
                    Lift(present);
                    continue;
                }
                if (present is not null && present.SeenTicks >= seenTicks || entry.Stage is < 0 or >= TownRules.StageCount) continue;
                var (x, y) = GameRules.IntoTown(entry.X, entry.Y);
                if (x != entry.X || y != entry.Y) entry = entry with { X = x, Y = y };
                // The texts kept already, when they are the same: what is kept lives for seconds, and
                // every copy of it the collector would move.
                if (present?.Entry is { } kept)
                    entry = entry with { Costume = Same(kept.Costume, entry.Costume), NickName = Same(kept.NickName, entry.NickName), Chat = Same(kept.Chat, entry.Chat) };
                if (present is not null)
                {
                    Unlink(present);
                    Lift(present);
                }
                else
                {
                    present = new Present();
                    _byId.Add(entry.LobbyId, present);
                }
                present.Entry = entry;
                present.X = x;
                present.Y = y;
                present.SeenTicks = seenTicks;
                Place(present, entry.Stage);
                LinkNewest(present, from);
            }
            Forsake(from);
        }
        finally
        {
            _gate.ExitWriteLock();
        }
    }

    public int CountPresent(DateTimeOffset now)
    {
        _gate.EnterWriteLock();
        try
        {
            Expire(now.UtcTicks - _windowTicks);
            return _byId.Count;
        }
        finally
        {
            _gate.ExitWriteLock();
        }
    }

    // Fills the scratch heap with the nearest others and gives their count; runs under the read lock.
    private int Nearest(Scratch s, Present self, int max, long cutoff)
    {
        if (max <= 0) return 0;
        if (s.Heap.Length < max)
        {
            s.Heap = new PresenceEntry[max];
            s.Distance = new float[max];
            s.Id = new int[max];
            s.SortKeys = new long[max];
        }
        var count = 0;
        var grid = self.Grid;
        if (_byId.Count <= max * 4)
        {
            // A small town is quicker to read whole than to search cell by cell.
            foreach (var other in _byId.Values)
            {
                if (other.Grid != grid || ReferenceEquals(other, self) || other.SeenTicks < cutoff) continue;
                float dx = other.X - self.X, dy = other.Y - self.Y;
                Offer(s, other.Entry, dx * dx + dy * dy, other.Entry.LobbyId, ref count, max);
            }
            return count;
        }
        int cx = self.Cell % Columns, cy = self.Cell / Columns;
        var lastRing = Math.Max(Math.Max(cx, Columns - 1 - cx), Math.Max(cy, Rows - 1 - cy));
        // Expired entries are gone before a search, so once every other entry of the stage is kept
        // the rest of the town is empty: a thin crowd does not cost a scan of every cell.
        var others = grid.Count - 1;
        for (var ring = 0; ring <= lastRing && count < others; ring++)
        {
            // Every cell of this ring lies at least ring - 1 whole cells away, so once that is farther
            // than the farthest kept, nothing further out can be nearer.
            if (count == max && ring > 0)
            {
                var bound = (ring - 1) * CellSize;
                if (bound * bound > s.Distance[0]) break;
            }
            for (var row = Math.Max(0, cy - ring); row <= Math.Min(Rows - 1, cy + ring); row++)
            {
                var edge = row == cy - ring || row == cy + ring;
                var step = edge || ring == 0 ? 1 : 2 * ring;
                for (var column = cx - ring; column <= cx + ring; column += step)
                {
                    if (column < 0 || column >= Columns) continue;
                    var cell = grid.Cells[row * Columns + column];
                    if (cell is null) continue;
                    float[] xs = cell.X, ys = cell.Y;
                    var ids = cell.Ids;
                    for (var i = 0; i < cell.Count; i++)
                    {
                        float dx = xs[i] - self.X, dy = ys[i] - self.Y, distance = dx * dx + dy * dy;
                        // Not nearer than the farthest kept: decided without reading the entry itself,
                        // which keeps a crowd on one spot cheap to pass over.
                        if (count == max && !Nearer(distance, ids[i], s.Distance[0], s.Id[0])) continue;
                        var other = cell.Items[i];
                        if (ReferenceEquals(other, self) || other.SeenTicks < cutoff) continue;
                        Offer(s, other.Entry, distance, ids[i], ref count, max);
                    }
                }
            }
        }
        return count;
    }

    // The kept entries, nearest first; empties the heap for the next search.
    private static PresenceEntry[] Ordered(Scratch s, int count)
    {
        // Nearest first, equal distances by lobby id: one number per entry orders both, as a
        // distance (never negative) orders like its bits, and the id's sign bit is flipped to
        // order like an unsigned number.
        var nearest = new PresenceEntry[count];
        for (var i = 0; i < count; i++)
        {
            s.SortKeys[i] = (long)BitConverter.SingleToInt32Bits(s.Distance[i]) << 32 | (uint)(s.Id[i] ^ int.MinValue);
            nearest[i] = s.Heap[i];
        }
        Array.Sort(s.SortKeys, nearest, 0, count);
        Array.Clear(s.Heap, 0, count);
        return nearest;
    }

    // Keeps the max nearest: a heap with the farthest at index 0. Equal distances go by lobby id,
    // so a crowd standing on one spot is listed the same way whatever order it is met in.
    private static void Offer(Scratch s, PresenceEntry entry, float distance, int id, ref int count, int max)
    {
        int at;
        if (count < max)
        {
            at = count++;
            while (at > 0)
            {
                var parent = (at - 1) / 2;
                if (!Nearer(s.Distance[parent], s.Id[parent], distance, id)) break;
                s.Heap[at] = s.Heap[parent];
                s.Distance[at] = s.Distance[parent];
                s.Id[at] = s.Id[parent];
                at = parent;
            }
        }
        else
        {
            if (!Nearer(distance, id, s.Distance[0], s.Id[0])) return;
            at = 0;
            while (true)
            {
                var child = 2 * at + 1;
                if (child >= count) break;
                if (child + 1 < count && Nearer(s.Distance[child], s.Id[child], s.Distance[child + 1], s.Id[child + 1])) child++;
                if (!Nearer(distance, id, s.Distance[child], s.Id[child])) break;
                s.Heap[at] = s.Heap[child];
                s.Distance[at] = s.Distance[child];
                s.Id[at] = s.Id[child];
                at = child;
            }
        }
        s.Heap[at] = entry;
        s.Distance[at] = distance;
        s.Id[at] = id;
    }

    private static string Same(string kept, string sent) => kept == sent ? kept : sent;

    private static bool Nearer(float distance, int id, float thanDistance, int thanId)
        => distance < thanDistance || (distance == thanDistance && id < thanId);

    private void Expire(long cutoff)
    {
        for (var i = _origins.Count - 1; i >= 0; i--)
        {
            var from = _origins[i];
            while (from.Oldest is { } old && old.SeenTicks < cutoff)
            {
                Unlink(old);
                Lift(old);
                _byId.Remove(old.Entry.LobbyId);
            }
            Forsake(from);
        }
    }

    // A server whose entries have all gone (one that stopped, or restarted as a new origin) is not looked at again.
    private void Forsake(Arrivals from)
    {
        if (from.Oldest is not null || ReferenceEquals(from, _local)) return;
        _remote.Remove(from.Origin);
        _origins.Remove(from);
    }

    private void Place(Present present, int stage)
    {
        if (!_stages.TryGetValue(stage, out var grid)) _stages.Add(stage, grid = new StageGrid(stage));
        var column = Math.Clamp((int)((present.X - TownRules.MinX) / CellSize), 0, Columns - 1);
        var row = Math.Clamp((int)((present.Y - TownRules.MinY) / CellSize), 0, Rows - 1);
        present.Grid = grid;
        present.Cell = row * Columns + column;
        var cell = grid.Cells[present.Cell] ??= new Cell();
        present.IndexInCell = cell.Add(present);
        grid.Count++;
    }

    private void Lift(Present present)
    {
        var grid = present.Grid;
        grid.Cells[present.Cell]!.RemoveAt(present.IndexInCell);
        // An emptied stage leaves nothing behind, whatever stage numbers players send.
        if (--grid.Count == 0) _stages.Remove(grid.Stage);
    }

    private static void LinkNewest(Present present, Arrivals from)
    {
        present.From = from;
        present.Older = from.Newest;
        present.Newer = null;
        if (from.Newest is not null) from.Newest.Newer = present;
        else from.Oldest = present;
        from.Newest = present;
    }

    private static void Unlink(Present present)
    {
        var from = present.From;
        if (present.Older is not null) present.Older.Newer = present.Newer;
        else from.Oldest = present.Newer;
        if (present.Newer is not null) present.Newer.Older = present.Older;
        else from.Newest = present.Older;
        present.Older = present.Newer = null;
    }

    public void Dispose() => _gate.Dispose();
}
