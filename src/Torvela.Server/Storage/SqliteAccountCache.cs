namespace Torvela.Server.Storage;

/// <summary>
/// One kind of per-account rows (outfits, item states, job counts) kept in memory as immutable
/// values, so a read after a write need not go back to the file, whose pages every commit makes
/// each read connection fetch again. The store's one writer keeps it exact: a write marks its
/// account before it runs (<see cref="Begin"/>) and, once committed or failed, applies its change
/// to the kept value (<see cref="End"/>) before it is answered. A value read from the file is kept
/// only when no write of its stripe began or ended while it was read, so a read that raced a write
/// never keeps what the write replaced.
/// </summary>
internal sealed class SqliteAccountCache<T>
    where T : class
{
    private const int StripeCount = 1024;

    // At most this many accounts per stripe (16,384 in all): a full stripe starts again empty, which keeps the memory bounded.
    private const int MaxPerStripe = 16;

    private readonly Stripe[] _stripes = new Stripe[StripeCount];
    private int _pendingAll;

    public SqliteAccountCache()
    {
        for (var i = 0; i < _stripes.Length; i++) _stripes[i] = new Stripe();
    }

    /// <summary>The kept value of the account, or what <paramref name="load"/> reads (kept when no write raced it).</summary>
    public T Get(long accountId, Func<long, T> load)
    {
        var stripe = StripeOf(accountId);
        long version;
        lock (stripe)
        {
            if (stripe.Values.TryGetValue(accountId, out var kept)) return kept;
            version = Quiet(stripe) ? stripe.Version : -1;
        }
        var value = load(accountId);
        if (version < 0) return value;
        lock (stripe)
        {
            if (stripe.Version != version || !Quiet(stripe)) return value;
            if (stripe.Values.Count >= MaxPerStripe) stripe.Values.Clear();
            stripe.Values[accountId] = value;
        }
        return value;
    }

    /// <summary>A write of the account is about to run: nothing read from now until its end is kept.</summary>
    public void Begin(long accountId)
    {
        var stripe = StripeOf(accountId);
        lock (stripe)
        {
            stripe.Pending++;
            stripe.Version++;
        }
    }

    /// <summary>The write has ended; <paramref name="change"/> (null when it changed nothing) turns the kept value into the committed one.</summary>
    public void End(long accountId, Func<T, T>? change)
    {
        var stripe = StripeOf(accountId);
        lock (stripe)
        {
            if (change is not null && stripe.Values.TryGetValue(accountId, out var kept)) stripe.Values[accountId] = change(kept);
            stripe.Version++;
            stripe.Pending--;
        }
    }

    /// <summary>A write of accounts not known beforehand is about to run: nothing read until its end is kept.</summary>
    public void BeginAll()
    {
        Interlocked.Increment(ref _pendingAll);
        foreach (var stripe in _stripes)
            lock (stripe) stripe.Version++;
    }

    /// <summary>That write has ended: when it <paramref name="changed"/> anything, every kept value goes.</summary>
    public void EndAll(bool changed)
    {
        foreach (var stripe in _stripes)
        {
            lock (stripe)
            {
                if (changed) stripe.Values.Clear();
                stripe.Version++;
            }
        }
        Interlocked.Decrement(ref _pendingAll);
    }

    private bool Quiet(Stripe stripe) => stripe.Pending == 0 && Volatile.Read(ref _pendingAll) == 0;

    private Stripe StripeOf(long accountId) => _stripes[(int)((ulong)accountId % StripeCount)];

    private sealed class Stripe
    {
        public readonly Dictionary<long, T> Values = new();
        public long Version;
        public int Pending;
    }
}
