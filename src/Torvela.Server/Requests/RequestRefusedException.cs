namespace Torvela.Server.Requests;

/// <summary>A request whose fields break a rule: answered with an "error" reply carrying <see cref="Exception.Message"/>, changing nothing.</summary>
public sealed class RequestRefusedException(string message) : Exception(message);
