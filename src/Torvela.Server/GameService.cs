using System.Collections.Frozen;
using System.Diagnostics;
using System.Globalization;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;
using Torvela.Server.Guards;
using Torvela.Server.Presence;
using Torvela.Server.Requests;
using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server;

/// <summary>
/// The protocol without the HTTP around it: an envelope in, an enciphered reply (or a refusal)
/// out. Every request but the login must carry the login keys of the account's latest login.
/// </summary>
public sealed class GameService : IDisposable
{
    public const int MaxMembers = 32, MaxKeyLength = 64, MaxValueLength = 1024, MaxUserIdLength = 18;

    /// <summary>The one answer to every envelope that cannot be read, whatever the reason.</summary>
    public static readonly ServiceReply Unreadable = new(400, "Bad Request");

    /// <summary>The answer to a body above the size limit, given before anything of it is read.</summary>
    public static readonly ServiceReply TooLarge = new(413, "Payload Too Large");

    private readonly GameServerOptions _options;
    private readonly IGameStore _store;
    private readonly Dictionary<string, Func<RequestContext, ValueTask<ReplyBody>>> _requests;
    private readonly ContestAwards _awards;
    private readonly KeyGuard _keys;
    private readonly NewAccountGuard _newAccounts;
    private readonly InMemoryPresence? _ownPresence; // the town of a service given none, released with it
    private readonly Outage _storeOutage;
    private readonly LoginCache _logins;
    private readonly RedisNews? _news;

    // Requests that move neither jewels nor ownership: their login check may come from the cache,
    // so of the account they take only its id and nickname. The others check a freshly read row.
    private static readonly FrozenSet<string> CheckedFromCache = new[]
    {
        GetCharInfo.Request.Name, ReportMyPos.Request.Name, GetContestCostume.Request.Name, ContestRanking.Request.Name,
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>What a player is told when the server meets a fault of its own, or a dependency that does not answer.</summary>
    public const string ServerFault = "The server could not answer. Please try again.";

    /// <summary>
    /// A service on these settings, answering once the contest rounds that ended while no server
    /// ran are settled; a fault there is logged and the first request tries again, as it would for
    /// any later round. The wrong-key counts are in this process's memory unless
    /// <paramref name="keyCounts"/> keeps them where other servers see them too; <paramref name="news"/>
    /// tells the other servers of each login, and this one of theirs.
    /// </summary>
    public static async Task<GameService> CreateAsync(GameServerOptions options, IGameStore store, ServerTables tables, IPresence? presence = null, IKeyCounts? keyCounts = null,
        RedisNews? news = null)
    {
        options.Validate();
        var service = new GameService(options, store, tables, presence, keyCounts, news);
        await service.SettleAsync(options.Clock.GetUtcNow()).ConfigureAwait(false);
        return service;
    }

    private GameService(GameServerOptions options, IGameStore store, ServerTables tables, IPresence? presence, IKeyCounts? keyCounts, RedisNews? news)
    {
        _options = options;
        _store = store;
        _news = news;
        _logins = new LoginCache(store, news, options.Log);
        _awards = new ContestAwards(options, store, tables);
        keyCounts ??= new MemoryKeyCounts(options.Clock);
        (_keys, _newAccounts) = (new KeyGuard(options, keyCounts), new NewAccountGuard(options));
        // A cheap read answers the probe once the database is back.
        _storeOutage = new Outage("the database", () => Task.Run(() => store.FindAccount(0)), options.Log);
        if (_awards.Item is null) options.Log($"contest awards wait: item {options.ContestRewardIndex} is not a contest item (buy type 3) of the tables");
        Presence = presence ?? (_ownPresence = new InMemoryPresence());
        var login = new LoginRequest(options, store, tables);
        var charInfo = new GetCharInfoRequest(store);
        _requests = new(StringComparer.Ordinal)
        {
            [Login.Request.Name] = Text(login.HandleAsync),
            [GetCharInfo.Request.Name] = Text(charInfo.HandleAsync),
            [BuyItem.Request.Name] = Text(new BuyItemRequest(options, store, tables).HandleAsync),
            [SaveCostume.Request.Name] = Text(new SaveCostumeRequest(store, tables).HandleAsync),
            [DeleteCostume.Request.Name] = Text(new DeleteCostumeRequest(store).HandleAsync),
            [StartAlba.Request.Name] = Text(new StartAlbaRequest(store, tables).HandleAsync),
            [EndAlba.Request.Name] = Text(new EndAlbaRequest(options, store, tables).HandleAsync),
            [AdsReward.Request.Name] = Text(new AdsRewardRequest(options, store).HandleAsync),
            [UploadContest.Request.Name] = Text(new UploadContestRequest(options, store, tables).HandleAsync),
            [GetContestCostume.Request.Name] = Text(new GetContestCostumeRequest(options, store).HandleAsync),
            [ContestVote.Request.Name] = Text(new ContestVoteRequest(options, store).HandleAsync),
            [ContestRanking.Request.Name] = Text(new ContestRankingRequest(options, store).HandleAsync),
            [ReportMyPos.Request.Name] = new ReportMyPosRequest(Presence, store, tables, new ChatLines(options, keyCounts)).HandleAsync,
        };
    }

    public IGameStore Store => _store;

    /// <summary>Whether the database is known down, as the requests found it.</summary>
    internal Outage StoreOutage => _storeOutage;

    /// <summary>The accounts the reads' login checks are answered from.</summary>
    public LoginCache Logins => _logins;

    /// <summary>Who is in the town: in memory unless the service was given a shared store.</summary>
    public IPresence Presence { get; }

    /// <summary>Answers one envelope (the form field "data"), and logs one line for it.</summary>
    public async ValueTask<ServiceReply> HandleAsync(string? envelope, System.Net.IPAddress? client = null)
    {
        using var reply = await AnswerAsync(envelope, client).ConfigureAwait(false);
        return reply.Text is { } text ? new ServiceReply(reply.Status, text) : new ServiceReply(reply.Status, Convert.ToBase64String(reply.Cipher));
    }

    /// <summary>
    /// As <see cref="HandleAsync"/>, with the reply's cipher text left in a pooled buffer for the
    /// caller to write out as Base64 and then dispose; a refusal of the envelope is plain text.
    /// </summary>
    public async ValueTask<EncipheredReply> AnswerAsync(string? envelope, System.Net.IPAddress? client = null)
    {
        var started = Stopwatch.GetTimestamp();
        string select = "-", user = "-", result;
        EncipheredReply reply;
        if (envelope is null || !WireCipher.TryDecrypt(envelope, _options.Key, out var json) || !WireJson.TryRead(json, out var fields))
        {
            reply = new EncipheredReply(Unreadable.Status, Unreadable.Body);
            result = "unreadable";
        }
        else
        {
            var request = new RequestContext { Fields = fields, Now = _options.Clock.GetUtcNow(), Client = client };
            if (!_storeOutage.IsDown && !_awards.NothingDue(request.Now)) await SettleAsync(request.Now).ConfigureAwait(false);
            ReplyBody body;
            try
            {
                select = LogName(request.Field(RequestKeys.Select));
                // Every request reads the database, so while it does not answer none waits on it.
                _storeOutage.ThrowIfDown();
                body = _store.MaxWait is { } wait ? await WithinAsync(request, wait).ConfigureAwait(false) : await DispatchAsync(request).ConfigureAwait(false);
            }
            catch (RequestRefusedException e)
            {
                body = new(ReplyText.Plain(Replies.Error, "0", e.Message));
            }
            catch (DependencyDownException)
            {
                // Told once, when the dependency went down; the request's own line says the rest.
                body = new(ReplyText.Plain(Replies.Error, "0", ServerFault));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault of the server's own (storage, say): the player gets a plain message, the log the kind.
                if (Outage.IsStoreFault(e)) StoreFailed(e);
                _options.Log($"{select} failed: {e.GetType().Name}: {LogLine.Of(e.Message)}");
                body = new(ReplyText.Plain(Replies.Error, "0", ServerFault));
            }
            user = request.User;
            if (body.Text is { } text)
            {
                result = ResultOf(text);
                reply = EncipheredReply.Of(text, _options.Key);
            }
            else
            {
                try
                {
                    result = ResultOf(body.Utf8);
                    reply = EncipheredReply.Of(body.Utf8, _options.Key);
                }
                finally
                {
                    body.Release();
                }
            }
        }
        var took = Stopwatch.GetElapsedTime(started);
        _options.Log($"{select} user={user} result={result} {took.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms");
        Metrics.ServerMetrics.Answered(select, result, took);
        return reply;
    }

    // The request's reads block their thread, so once the shared database's gate admits it (only
    // that store sets a longest wait) it runs on a thread of its own, and the player is
    // answered when it takes too long; what it does then is not acknowledged, and a fault it meets
    // later still tells the outage.
    private async Task<ReplyBody> WithinAsync(RequestContext request, TimeSpan wait)
    {
        var work = AdmittedAsync(request);
        try
        {
            return await work.WaitAsync(wait).ConfigureAwait(false);
        }
        catch (TimeoutException) when (!work.IsCompleted)
        {
            _ = work.ContinueWith(late =>
            {
                if (late.IsCompletedSuccessfully) late.Result.Release();
                else if (late.Exception?.InnerException is { } e && Outage.IsStoreFault(e)) StoreFailed(e);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            // A login that went on may have committed a key no one was told of.
            _logins.Clear();
            throw new DependencyDownException("the database");
        }
    }

    private async Task<ReplyBody> AdmittedAsync(RequestContext request)
    {
        await PostgresGameStore.Admitted.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Run(() => DispatchAsync(request).AsTask()).ConfigureAwait(false);
        }
        finally
        {
            PostgresGameStore.Admitted.Release();
        }
    }

    // A write that failed this way may still have committed: nothing kept is trusted to be current.
    private void StoreFailed(Exception e)
    {
        _logins.Clear();
        _storeOutage.Failed(e);
    }

    // A round's end is settled before the first request after it, so no answer shows an ended round
    // unsettled; a failure here is logged and tried again with the next request.
    private async Task SettleAsync(DateTimeOffset now)
    {
        try
        {
            await _awards.SettleDueAsync(now).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (Outage.IsStoreFault(e)) StoreFailed(e);
            _options.Log($"contest awards failed: {e.GetType().Name}: {LogLine.Of(e.Message)}");
        }
    }

    private ValueTask<ReplyBody> DispatchAsync(RequestContext request)
    {
        if (request.Fields.Count > MaxMembers) throw new RequestRefusedException("Too many fields.");
        foreach (var (key, value) in request.Fields)
        {
            if (key.Length > MaxKeyLength) throw new RequestRefusedException("Field name too long.");
            if (value is { Length: > MaxValueLength }) throw new RequestRefusedException($"Field too long: {LogName(key)}.");
        }
        var select = request.Field(RequestKeys.Select);
        if (string.IsNullOrEmpty(select)) throw new RequestRefusedException("Missing field: select.");
        if (!_requests.TryGetValue(select, out var handle)) throw new RequestRefusedException("Unknown request.");
        if (select == Login.Request.Name) return LoginAsync(handle, request);
        return SignedInAsync(handle, request, CheckedFromCache.Contains(select));
    }

    private async ValueTask<ReplyBody> SignedInAsync(Func<RequestContext, ValueTask<ReplyBody>> handle, RequestContext request, bool fromCache)
    {
        var denied = await CheckLoginAsync(request, fromCache).ConfigureAwait(false);
        return denied is null ? await handle(request).ConfigureAwait(false) : new ReplyBody(denied);
    }

    // A login passes the key limits whatever came before, and the address it came from becomes the
    // account's own (the login's write keeps it with the account); only a login that makes an
    // account counts against the new-account limits.
    private async ValueTask<ReplyBody> LoginAsync(Func<RequestContext, ValueTask<ReplyBody>> handle, RequestContext request)
    {
        var googleId = request.Field(RequestKeys.GoogleID);
        var (admitted, text) = string.IsNullOrEmpty(googleId)
            ? (true, await handle(request).ConfigureAwait(false))
            : await _newAccounts.AdmitAsync(request.Client, () => _store.FindAccountId(googleId) is not null, () => handle(request)).ConfigureAwait(false);
        if (!admitted) throw new RequestRefusedException("Too many new accounts were made from your network. Please try again later.");
        // Before the player has the new key, no server takes the old one from its cache.
        if (_news is not null && request.Account is { } account) await _news.TellAccountAsync(account.Id).ConfigureAwait(false);
        return text;
    }

    // The keys of the account's latest login, or the reply that refuses the request.
    private async ValueTask<string?> CheckLoginAsync(RequestContext request, bool fromCache)
    {
        var userId = request.Field(RequestKeys.UserID);
        if (string.IsNullOrEmpty(userId)) throw new RequestRefusedException("Missing field: UserID.");
        if (userId.Length > MaxUserIdLength || userId.AsSpan().ContainsAnyExceptInRange('0', '9')
            || !long.TryParse(userId, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            throw new RequestRefusedException("Bad field: UserID.");

        var account = fromCache ? _logins.Find(id) : _store.FindAccount(id);
        var keyMatches = account is not null
            && account.LoginKey != -1
            && request.Field(RequestKeys.UserIDLoginKey) == userId
            && int.TryParse(request.Field(RequestKeys.LoginKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key)
            && key == account.LoginKey;
        // Past a spent key limit even the right key gets the wrong key's answer, so nothing tells them apart.
        if (!keyMatches) await _keys.WrongAsync(account, request.Client).ConfigureAwait(false);
        if (!keyMatches || !await _keys.AdmitsAsync(account!, request.Client).ConfigureAwait(false)) return ReplyText.Plain(Replies.KeyError, "0", "");
        request.Account = account;
        var now = GameClock.UnixSeconds(request.Now);
        if (account!.IsBannedAt(now)) return ReplyText.Plain(Replies.BanUser, "0", GameClock.BanLeft(account.BannedUntil!.Value, now));
        return null;
    }

    public void Dispose()
    {
        _logins.Dispose();
        _storeOutage.Dispose();
        _newAccounts.Dispose();
        _ownPresence?.Dispose();
    }

    // A handler that answers with a text.
    private static Func<RequestContext, ValueTask<ReplyBody>> Text(Func<RequestContext, ValueTask<string>> handle) => request =>
    {
        var text = handle(request);
        return text.IsCompletedSuccessfully ? new(new ReplyBody(text.Result)) : Later(text);
    };

    private static async ValueTask<ReplyBody> Later(ValueTask<string> text) => new(await text.ConfigureAwait(false));

    // The same for a reply in UTF-8: only its head is read, and the head is short.
    private static string ResultOf(ReadOnlySpan<byte> utf8)
    {
        var end = utf8.IndexOf((byte)ReplyText.HeadEnd);
        return ResultOf(System.Text.Encoding.UTF8.GetString(end < 0 ? utf8 : utf8[..(end + 1)]));
    }

    // The name and result code of a reply, for the log line; read in place, since a reply may be long.
    private static string ResultOf(string text)
    {
        var end = text.IndexOf(ReplyText.HeadEnd);
        if (end < 0) return "?";
        var head = text.AsSpan(0, end);
        var mark = head.IndexOf(ReplyText.CodeMark);
        if (mark < 0 || head[(mark + 1)..].Contains(ReplyText.CodeMark)) return "?";
        var name = head[..mark];
        foreach (var any in AnyRequestReplies)
            if (name.SequenceEqual(any)) return any;
        var code = head[(mark + 1)..];
        return code.SequenceEqual(Replies.Success) ? Replies.Success : code.ToString();
    }

    private static readonly string[] AnyRequestReplies = [Replies.Error, Replies.BanUser, Replies.KeyError];

    private static readonly System.Buffers.SearchValues<char> LogNameChars
        = System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_");

    // A request name as the log may show it: short and plain, whatever the sender put there.
    private static string LogName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "-";
        if (name.Length <= 32 && !name.AsSpan().ContainsAnyExcept(LogNameChars)) return name;
        var clean = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').Take(32).ToArray());
        return clean.Length == 0 ? "?" : clean;
    }
}

/// <summary>What goes back over HTTP: the status and the body text.</summary>
public sealed record ServiceReply(int Status, string Body);
