using System.Globalization;
using System.Net;
using System.Text;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

/// <summary>Posts envelopes to a game server over HTTP as the game does: one form field "data".</summary>
public sealed class WireClient : IDisposable
{
    private readonly HttpClient _http;

    public string Url { get; }
    public string Key { get; }

    public WireClient(string url, string key = ServerFixture.Key, int connections = 8, TimeSpan? timeout = null)
    {
        Url = url;
        Key = key;
        _http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            ConnectTimeout = TimeSpan.FromSeconds(5),
        }) { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
    }

    /// <summary>A request dictionary enciphered as an envelope.</summary>
    public static string Seal(string key, IEnumerable<(string Key, string? Value)> fields)
        => WireCipher.Encrypt(WireJson.Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value))), key);

    public string Seal(params (string Key, string? Value)[] fields) => Seal(Key, fields);

    /// <summary>Posts a form body as it is and returns the status and the body text.</summary>
    public async Task<(int Status, string Body)> PostFormAsync(string form, CancellationToken cancel = default)
    {
        using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await _http.PostAsync(Url, content, cancel).ConfigureAwait(false);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
    }

    /// <summary>Posts one envelope as the field "data".</summary>
    public Task<(int Status, string Body)> PostAsync(string envelope, CancellationToken cancel = default)
        => PostFormAsync("data=" + Uri.EscapeDataString(envelope), cancel);

    /// <summary>Posts an envelope that must be answered with 200, and returns the deciphered reply.</summary>
    public async Task<string> SendEnvelopeAsync(string envelope, CancellationToken cancel = default)
    {
        var (status, body) = await PostAsync(envelope, cancel).ConfigureAwait(false);
        if (status != (int)HttpStatusCode.OK) throw new InvalidOperationException($"status {status}: {body}");
        return WireCipher.Decrypt(body, Key);
    }

    public Task<string> SendAsync(params (string Key, string? Value)[] fields) => SendEnvelopeAsync(Seal(fields));

    public async Task<WirePlayer> LoginAsync(string googleId, string nickName, CancellationToken cancel = default)
    {
        var reply = await SendEnvelopeAsync(Seal(Login(googleId, nickName)), cancel).ConfigureAwait(false);
        var record = Wire.Single(reply, "login");
        return new WirePlayer(this, record[1], record[4]);
    }

    /// <summary>The fields of a login, as the game sends it before it has a key.</summary>
    public static (string, string?)[] Login(string googleId, string nickName)
        => [("select", "login"), ("GoogleID", googleId), ("GoogleUserNickName", nickName), ("UserNickName", nickName), ("UserIDLoginKey", null), ("LoginKey", "-1")];

    public void Dispose() => _http.Dispose();
}

/// <summary>A signed-in account: its user identifier and the key of its latest login.</summary>
public sealed record WirePlayer(WireClient Client, string User, string LoginKey)
{
    public long Id => long.Parse(User, CultureInfo.InvariantCulture);

    /// <summary>The request's fields with the account and its login key, as the game's envelope adds them.</summary>
    public (string, string?)[] Fields(string select, params (string, string?)[] fields)
        => [("select", select), ("UserID", User), .. fields, ("UserIDLoginKey", User), ("LoginKey", LoginKey)];

    public string Seal(string select, params (string, string?)[] fields) => Client.Seal(Fields(select, fields));

    public Task<string> SendAsync(string select, params (string, string?)[] fields) => Client.SendEnvelopeAsync(Seal(select, fields));
}

/// <summary>Reading reply texts in tests.</summary>
public static class Wire
{
    /// <summary>The result code and records of a reply, or null when it is not one of <paramref name="name"/>.</summary>
    public static (string Code, string[][] Records)? Parse(string reply, string name)
    {
        if (!ReplyText.TryParse(reply, out var n, out var code, out var payload) || n != name) return null;
        return (code, ReplyText.Records(payload).Select(ReplyText.Fields).ToArray());
    }

    public static bool IsSuccess(string reply, string name) => Parse(reply, name) is ("1", _);

    /// <summary>The one record of a successful reply.</summary>
    public static string[] Single(string reply, string name)
        => Parse(reply, name) is ("1", [var record]) ? record : throw new InvalidOperationException($"not one {name} record: {reply}");
}

/// <summary>
/// Small game tables of the tests' own: free body and hair (sixty free hairs, so sixty different
/// outfits can be saved), a jewel blouse, a gown no one can afford, two hundred cheap tops, job,
/// contest and advert items, and jobs of one, ten and zero minutes.
/// </summary>
public static class FaultTables
{
    public const int Blouse = 200, BlousePrice = 300, Gown = 201, JobShirt = 202, ContestShirt = 203;
    public const int FirstHair = 400, Hairs = 60, FirstTop = 1000, Tops = 200, TopPrice = 7, FirstAdvertItem = 300, AdvertItems = 60;
    public const int OneMinuteJob = 1, TenMinuteJob = 2, InstantJob = 5, OneMinuteJobJewels = 50, InstantJobJewels = 5;

    public static void Write(string folder)
    {
        void Table(string name, IEnumerable<string> lines) => File.WriteAllText(Path.Combine(folder, name + ".txt"), string.Concat(lines.Select(l => l + "\r\n")));
        Table("CAT", ["index|Name|Back|Front|isShow|CategoryIndex", "0|Body|t|f|0|1", "1|Hair|t|f|1|2", "2|Top|t|f|1|3"]);
        Table("ITM3", [
            "index|Category|Name|Icon|Res|Buy|Show|Price|Point|Sub|Store",
            "0|1|Body|i|r|0|0|0|0|0|0",
            "328|2|Bob|i|r|0|1|0|5|0|0",
            $"{Blouse}|3|Blouse|i|r|1|1|{BlousePrice}|40|0|0",
            $"{Gown}|3|Gown|i|r|1|1|1000000|40|0|0",
            $"{JobShirt}|3|Job shirt|i|r|2|1|0|20|0|0",
            $"{ContestShirt}|3|Contest shirt|i|r|3|1|0|20|0|0",
            .. Enumerable.Range(FirstHair, Hairs).Select(i => $"{i}|2|Hair|i|r|0|1|0|1|0|0"),
            .. Enumerable.Range(FirstTop, Tops).Select(i => $"{i}|3|Top|i|r|1|1|{TopPrice}|1|0|0"),
            .. Enumerable.Range(FirstAdvertItem, AdvertItems).Select(i => $"{i}|3|Advert top|i|r|4|1|80|15|0|0"),
        ]);
        Table("ALB", [
            "index|a|b|c|d|NeedMin|Jewels|Open|e|f|g|h|i|j|Reward",
            $"{OneMinuteJob}|a|b|c|d|1|{OneMinuteJobJewels}|0|e|f|g|100|i|j|{JobShirt}",
            $"{TenMinuteJob}|a|b|c|d|10|80|0|e|f|g|100|i|j|{JobShirt}",
            $"{InstantJob}|a|b|c|d|0|{InstantJobJewels}|0|e|f|g|100|i|j|{JobShirt}",
        ]);
    }

    /// <summary>A costume string with these items in the first slots and the rest empty.</summary>
    public static string Costume(params int[] first)
        => CostumeText.Write([.. first, .. Enumerable.Repeat(-1, CostumeText.SlotCount - first.Length)]);
}
