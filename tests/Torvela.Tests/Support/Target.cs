using Torvela.Protocol.Catalogue;

namespace Torvela.Tests.Support;

/// <summary>A request of the catalogue: how the game sends it and a valid reply the catalogue's records write.</summary>
internal sealed record Target(Request Request, Action Send, Func<Random, string> Valid);
