namespace Torvela.App;

/// <summary>A script step that cannot be read or carried out; the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message);
