using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>One deciphered request: its fields, the signed-in account (for all but the login) and the time it came in.</summary>
public sealed class RequestContext
{
    public required IReadOnlyDictionary<string, string?> Fields { get; init; }
    public required DateTimeOffset Now { get; init; }
    public Account? Account { get; set; }

    /// <summary>The address the request came from, when it came over the network.</summary>
    public System.Net.IPAddress? Client { get; init; }

    /// <summary>Who the log line names: the account, once known.</summary>
    public string User => Account?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-";

    public string? Field(string name) => Fields.TryGetValue(name, out var v) ? v : null;
}
