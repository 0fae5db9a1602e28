namespace Torvela.Tests.Support;

/// <summary>What the server's side of the HTTP exchange does: a status and body, or an error instead of an answer.</summary>
internal sealed record HttpAnswer(int Status, string? Body, string? Error);
