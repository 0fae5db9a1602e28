using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

// The least a server of this protocol can do per request: read the form, decipher the envelope,
// parse its JSON and encipher a fixed small reply. The game server's figures are measured against
// this one, on the same framework with the same Kestrel settings. At /town a position report is
// answered with a fixed reply of a full town's size instead, so that a baseline moves the same bytes.
string? urls = null, keyFile = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--urls": urls = args[i + 1]; break;
        case "--key-file": keyFile = args[i + 1]; break;
        default: return Fail($"unknown option {args[i]}");
    }
}
if (args.Length % 2 != 0 || urls is null || keyFile is null) return Fail("usage: Torvela.Bare --urls URL --key-file FILE");
string key;
try
{
    key = KeyFile.Read(keyFile, problem => new ArgumentException("--key-file: " + problem));
}
catch (ArgumentException e)
{
    return Fail(e.Message);
}

const int MaxBodyBytes = 16 * 1024; // as the game server's default
const string Reply = "bare?1&0&";
var townReply = TownReply();

var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
builder.Logging.ClearProviders();
builder.WebHost.ConfigureKestrel(k =>
{
    k.Limits.MaxRequestBodySize = MaxBodyBytes;
    k.AddServerHeader = false;
});
builder.WebHost.UseUrls(urls);
var app = builder.Build();
app.MapPost("/", (HttpContext http) => Answer(http, town: false));
app.MapPost("/town", (HttpContext http) => Answer(http, town: true));
await app.StartAsync().ConfigureAwait(false);
var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
Console.WriteLine($"torvela bare: listening on {address.TrimEnd('/')}/ (position reports at /town get a {townReply.Length}-byte reply, {WireCipher.Encrypt(townReply, key).Length} enciphered)");
await app.WaitForShutdownAsync().ConfigureAwait(false);
return 0;

async Task Answer(HttpContext http, bool town)
{
    using var reader = new StreamReader(http.Request.Body, System.Text.Encoding.UTF8);
    var body = await reader.ReadToEndAsync(http.RequestAborted).ConfigureAwait(false);
    var form = QueryHelpers.ParseNullableQuery(body);
    var data = form is not null && form.TryGetValue("data", out var values) && values.Count == 1 ? values[0] : null;
    http.Response.ContentType = "text/plain; charset=utf-8";
    if (data is null || !WireCipher.TryDecrypt(data, key, out var json) || !WireJson.TryRead(json, out var request))
    {
        http.Response.StatusCode = StatusCodes.Status400BadRequest;
        http.Response.ContentLength = 11;
        await http.Response.WriteAsync("Bad Request").ConfigureAwait(false);
        return;
    }
    var text = town && request.GetValueOrDefault(RequestKeys.Select) == ReportMyPos.Request.Name ? townReply : Reply;
    // With its length, as the game server answers, rather than chunked.
    var reply = WireCipher.Encrypt(text, key);
    http.Response.ContentLength = reply.Length;
    await http.Response.WriteAsync(reply).ConfigureAwait(false);
}

// What the game server answers a walking player in a full town: the player's own record (lobby id
// BareLobbyId, as the generator's made-up account) and then the most others a reply lists.
static string TownReply()
{
    var places = new List<string>();
    var tails = new List<string>();
    // The generator's players: its nickname, and the outfit every player starts in.
    var costume = CostumeText.Write([.. GameRules.DefaultCostume]);
    for (var i = 0; i <= Torvela.Load.TownExpectation.MaxOthers; i++)
    {
        places.Add(ReportMyPos.Place(Torvela.Load.TownExpectation.BareLobbyId + i, Torvela.Load.PlayerActions.NickName, 1234.56f - 17 * i, -123.45f + i, costume, "", 0));
        tails.Add(ReportMyPos.Tail(0, ChatVerdict.None));
    }
    return ReportMyPos.Reply(places, tails, 1_767_225_600.123);
}

static int Fail(string message)
{
    Console.Error.WriteLine("torvela bare: " + message);
    return 2;
}
