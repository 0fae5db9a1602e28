namespace Torvela.App;

/// <summary>
/// Where a player's files go: data, cache and settings folders after the desktop's conventions,
/// with a folder of its own for each named profile.
/// </summary>
public sealed record PlayerFolders(string Data, string Cache, string Config)
{
    public string SettingsFile => Path.Combine(Config, "settings.json");

    public static PlayerFolders For(string? profile, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (profile is not null && !IsValidProfile(profile))
            throw new SettingsException($"option --profile: \"{profile}\" is not a profile name (letters, digits, '-' and '_', up to 40)");
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            Path.Combine(env(variable) is { Length: > 0 } v ? v : Path.Combine(home, fallback), "torvela");
        string Folder(string root) => profile is null ? root : Path.Combine(root, "profiles", profile);
        return new PlayerFolders(
            Folder(Base("XDG_DATA_HOME", ".local/share")),
            Folder(Base("XDG_CACHE_HOME", ".cache")),
            Folder(Base("XDG_CONFIG_HOME", ".config")));
    }

    public static bool IsValidProfile(string name)
        => name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
