namespace Torvela.App;

/// <summary>A setting or option that the game cannot start with; the message names it.</summary>
public sealed class SettingsException(string message) : Exception(message);
