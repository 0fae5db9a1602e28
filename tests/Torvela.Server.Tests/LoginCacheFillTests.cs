using System.Diagnostics;
using System.Reflection;
using Torvela.Server.Storage;

namespace Torvela.Server.Tests;

/// <summary>The cache on its own, in front of a store that only reads accounts and counts outside commits.</summary>
public sealed class LoginCacheFillTests
{
    /// <summary>The account rows, each read counted; <see cref="During"/> runs inside a read, as a write committing meanwhile would.</summary>
    public class AccountsOnly : DispatchProxy
    {
        public Dictionary<long, Account> Rows { get; } = new();
        public int Reads { get; set; }
        public Action? During { get; set; }
        public long? Mark { get; set; } = 1;
        public AccountChanges Changes { get; } = new();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod!.Name switch
        {
            nameof(IGameStore.FindAccount) => Read((long)args![0]!),
            nameof(IGameStore.OutsideWritesAsync) => Task.FromResult(Mark),
            "get_" + nameof(IGameStore.SignIns) => Changes,
            nameof(IDisposable.Dispose) => null,
            _ => throw new NotSupportedException(targetMethod.Name),
        };

        private Account? Read(long id)
        {
            Reads++;
            var row = Rows.GetValueOrDefault(id);
            var during = During;
            During = null;
            during?.Invoke();
            return row;
        }
    }

    private static (LoginCache Cache, AccountsOnly Store) Cache(int capacity = 1000)
    {
        var store = DispatchProxy.Create<IGameStore, AccountsOnly>();
        var fake = (AccountsOnly)(object)store;
        for (var id = 1; id <= 3; id++) fake.Rows[id] = new Account { Id = id, LoginKey = 100 + id };
        var cache = new LoginCache(store, null, _ => { }, capacity);
        var watch = Stopwatch.StartNew();
        while (!cache.IsTrusted) Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the first poll never answered");
        return (cache, fake);
    }

    // What happens inside the first read, and whether the row it read was kept (a second Find reads again, or not).
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("forget the account", false)]
    [InlineData("forget another account of its stripe", false)]
    [InlineData("forget an account of another stripe", true)]
    [InlineData("clear", false)]
    public void A_row_read_before_a_change_was_told_is_not_kept(string during, bool kept)
    {
        var (cache, store) = Cache();
        using var _ = cache;
        store.During = during switch
        {
            "forget the account" => () => cache.Forget(1),
            "forget another account of its stripe" => () => cache.Forget(1 + 64),
            "forget an account of another stripe" => () => cache.Forget(2),
            "clear" => cache.Clear,
            _ => null,
        };
        Assert.Equal(101, cache.Find(1)!.LoginKey);
        store.Rows[1] = store.Rows[1] with { LoginKey = 7 };
        Assert.Equal(kept ? 101 : 7, cache.Find(1)!.LoginKey);
        Assert.Equal(kept ? 1 : 2, store.Reads);
    }

    [Fact]
    public async Task A_change_told_drops_the_account_and_an_outside_commit_drops_them_all()
    {
        var (cache, store) = Cache();
        using var _ = cache;
        cache.Find(1);
        cache.Find(2);
        await store.Changes.After(Task.FromResult(1L), id => id);
        Assert.Equal(1, cache.Count);

        store.Mark = 2;
        var watch = Stopwatch.StartNew();
        while (cache.Count > 0)
        {
            Assert.True(watch.Elapsed < LoginCache.Fresh, "the outside commit was not seen");
            await Task.Delay(10);
        }
    }

    [Fact]
    public void Without_answers_from_the_store_every_check_reads_and_nothing_is_kept()
    {
        var store = DispatchProxy.Create<IGameStore, AccountsOnly>();
        var fake = (AccountsOnly)(object)store;
        fake.Mark = null; // a shared database, and no news from the other servers
        fake.Rows[1] = new Account { Id = 1, LoginKey = 5 };
        using var cache = new LoginCache(store, null, _ => { });
        for (var i = 0; i < 3; i++) cache.Find(1);
        Assert.Equal((3, 0, false), (fake.Reads, cache.Count, cache.IsTrusted));
    }

    [Fact]
    public void The_cache_keeps_no_more_accounts_than_its_capacity()
    {
        var (cache, store) = Cache(capacity: 640);
        using var _ = cache;
        for (var id = 1; id <= 20_000; id++)
        {
            store.Rows[id] = new Account { Id = id };
            cache.Find(id);
            Assert.InRange(cache.Count, 0, 640);
        }
        Assert.Equal(store.Rows.Count, store.Reads);
    }
}
