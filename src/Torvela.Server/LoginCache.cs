using Torvela.Server.Storage;

namespace Torvela.Server;

/// <summary>
/// The accounts that signed-in reads were checked against, kept so that a read costs no database
/// round trip. Only an entry's login key, ban, login address and nickname are current: a request
/// that moves jewels or ownership reads the account itself. Every login and ban of this process
/// forgets the account once committed (<see cref="IGameStore.SignIns"/>); the other writers are
/// heard through the sources that vouch for the cache (the store's own count of outside commits,
/// and <see cref="RedisNews"/> for the other servers), and while any of them has not been heard
/// from lately nothing is answered from the cache.
/// </summary>
public sealed class LoginCache : IDisposable
{
    /// <summary>How long a source may stay silent before the cache is not trusted: the longest an outside change goes unseen.</summary>
    public static readonly TimeSpan Fresh = TimeSpan.FromSeconds(1);

    /// <summary>How long an entry is kept unread from the database, for a writer no source tells of.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(60);

    /// <summary>How often the store is asked whether another process committed.</summary>
    public static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(200);

    private const int StripeCount = 64;

    private readonly IGameStore _store;
    private readonly RedisNews? _news;
    private readonly TimeProvider _time;
    private readonly Action<string> _log;
    private readonly Stripe[] _stripes;
    private readonly int _perStripe;
    private readonly CancellationTokenSource _stop = new();
    private readonly long _freshTicks;
    private long _polledAt; // when the latest poll that answered began
    private volatile bool _polls = true;

    private sealed class Stripe
    {
        public readonly Lock Lock = new();
        public readonly Dictionary<long, (Account Account, long At)> Entries = new();
        public long Generation;
    }

    /// <summary>
    /// A cache in front of <paramref name="store"/>, vouched for by the store's outside commits
    /// where it counts them and by <paramref name="news"/> where given; with neither (a shared
    /// database without Redis) it reads the store on every request.
    /// </summary>
    public LoginCache(IGameStore store, RedisNews? news, Action<string> log, int capacity = 200_000, TimeProvider? time = null)
    {
        (_store, _news, _log, _time) = (store, news, log, time ?? TimeProvider.System);
        _stripes = Enumerable.Range(0, StripeCount).Select(_ => new Stripe()).ToArray();
        _perStripe = Math.Max(1, capacity / StripeCount);
        _freshTicks = (long)(Fresh.TotalSeconds * _time.TimestampFrequency);
        _polledAt = _time.GetTimestamp() - 2 * _freshTicks;
        store.SignIns.Changed += Forget;
        if (news is not null)
        {
            news.AccountChanged += Forget;
            news.Regained += Clear;
        }
        _ = Task.Run(PollAsync);
    }

    /// <summary>Whether an answer from the cache is as good as a read now.</summary>
    public bool IsTrusted
    {
        get
        {
            var polled = !_polls || _time.GetTimestamp() - Volatile.Read(ref _polledAt) < _freshTicks;
            return polled && (_news?.IsTrusted ?? _polls);
        }
    }

    /// <summary>How many accounts are kept.</summary>
    public int Count => _stripes.Sum(s =>
    {
        lock (s.Lock) return s.Entries.Count;
    });

    /// <summary>The account, from the cache while it is trusted, else read and kept unless it changed meanwhile.</summary>
    public Account? Find(long id)
    {
        if (!IsTrusted) return _store.FindAccount(id);
        var stripe = StripeOf(id);
        var now = _time.GetTimestamp();
        long generation;
        lock (stripe.Lock)
        {
            if (stripe.Entries.TryGetValue(id, out var kept) && _time.GetElapsedTime(kept.At, now) < MaxAge) return kept.Account;
            generation = stripe.Generation;
        }
        var account = _store.FindAccount(id);
        if (account is null) return null;
        lock (stripe.Lock)
        {
            // A change told after the read began may be missing from the row: then it is not kept.
            if (stripe.Generation != generation || !IsTrusted) return account;
            if (stripe.Entries.Count >= _perStripe && !stripe.Entries.ContainsKey(id)) Sweep(stripe, now);
            stripe.Entries[id] = (account, now);
        }
        return account;
    }

    /// <summary>Drops the account, and keeps no read of it that began before.</summary>
    public void Forget(long id)
    {
        var stripe = StripeOf(id);
        lock (stripe.Lock)
        {
            stripe.Generation++;
            stripe.Entries.Remove(id);
        }
    }

    /// <summary>Drops every account, and keeps no read that began before.</summary>
    public void Clear()
    {
        foreach (var stripe in _stripes)
        {
            lock (stripe.Lock)
            {
                stripe.Generation++;
                stripe.Entries.Clear();
            }
        }
    }

    private Stripe StripeOf(long id) => _stripes[(int)((ulong)id % StripeCount)];

    // Old entries go first; a stripe full of recent ones starts again empty, which only costs reads.
    private void Sweep(Stripe stripe, long now)
    {
        foreach (var (id, kept) in stripe.Entries)
            if (_time.GetElapsedTime(kept.At, now) >= MaxAge) stripe.Entries.Remove(id);
        if (stripe.Entries.Count >= _perStripe) stripe.Entries.Clear();
    }

    // A poll that sees no outside commit vouches for the cache from when it began; one that sees
    // one drops everything first.
    private async Task PollAsync()
    {
        long? last = null;
        while (!_stop.IsCancellationRequested)
        {
            var began = _time.GetTimestamp();
            try
            {
                var mark = await _store.OutsideWritesAsync().ConfigureAwait(false);
                if (mark is null)
                {
                    _polls = false;
                    return;
                }
                if (mark != last) Clear();
                last = mark;
                Volatile.Write(ref _polledAt, began);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Not vouched for until a poll answers; the requests' own reads tell of the fault.
                if (!Outage.IsStoreFault(e)) _log($"login cache poll failed: {e.GetType().Name}: {LogLine.Of(e.Message)}");
            }
            try
            {
                await Task.Delay(PollEvery, _time, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _store.SignIns.Changed -= Forget;
        if (_news is not null)
        {
            _news.AccountChanged -= Forget;
            _news.Regained -= Clear;
        }
        _stop.Cancel();
        _stop.Dispose();
    }
}
