namespace Torvela.Server.Storage;

/// <summary>
/// The kept per-account rows of one database file, shared by every store of the process open on
/// that file: a store opened beside another (a server started again before the old one is gone)
/// writes through the same caches, so neither keeps what the other changed. The last store to
/// close lets them go.
/// </summary>
internal sealed class SqliteFileCaches
{
    private static readonly Dictionary<string, SqliteFileCaches> Open = new(StringComparer.Ordinal);

    private readonly string _path;
    private int _users;

    private SqliteFileCaches(string path) => _path = path;

    public SqliteAccountCache<IReadOnlyDictionary<int, int>> ItemStates { get; } = new();

    public SqliteAccountCache<IReadOnlyDictionary<int, int>> JobCounts { get; } = new();

    public SqliteAccountCache<IReadOnlyList<(long Id, string Costume)>> Outfits { get; } = new();

    /// <summary>The caches of the file at <paramref name="fullPath"/>; each call is matched by one <see cref="Release"/>.</summary>
    public static SqliteFileCaches Take(string fullPath)
    {
        lock (Open)
        {
            if (!Open.TryGetValue(fullPath, out var caches)) Open.Add(fullPath, caches = new SqliteFileCaches(fullPath));
            caches._users++;
            return caches;
        }
    }

    public void Release()
    {
        lock (Open)
            if (--_users == 0) Open.Remove(_path);
    }
}
