using System.Globalization;

namespace Torvela.Server.Tests.Support;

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
