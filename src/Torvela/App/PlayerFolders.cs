using System.Diagnostics;

namespace Torvela.App;

/// <summary>
/// Where a player's files go: data, cache and settings folders after the desktop's conventions,
/// with a folder of its own for each named profile, and the saved pictures in a Torvela folder of
/// the desktop's pictures folder, where a player looks for pictures.
/// </summary>
public sealed record PlayerFolders(string Data, string Cache, string Config, string? Pictures = null)
{
    public string SettingsFile => Path.Combine(Config, "settings.json");

    /// <param name="userPictures">the desktop's named pictures folder, if any (default: asks xdg-user-dir)</param>
    public static PlayerFolders For(string? profile, Func<string, string?>? env = null, Func<string, string?>? userPictures = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (profile is not null && !IsValidProfile(profile))
            throw new SettingsException($"option --profile: \"{profile}\" is not a profile name (letters, digits, '-' and '_', up to 40)");
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            Path.Combine(env(variable) is { Length: > 0 } v ? v : Path.Combine(home, fallback), "torvela");
        string Folder(string root) => profile is null ? root : Path.Combine(root, "profiles", profile);
        var pictures = Path.Combine(DesktopPictures(home, (userPictures ?? AskXdgUserDir)(home)), "Torvela");
        return new PlayerFolders(
            Folder(Base("XDG_DATA_HOME", ".local/share")),
            Folder(Base("XDG_CACHE_HOME", ".cache")),
            Folder(Base("XDG_CONFIG_HOME", ".config")),
            profile is null ? pictures : Path.Combine(pictures, profile));
    }

    /// <summary>The desktop's pictures folder: the one it names, else ~/Pictures.</summary>
    public static string DesktopPictures(string home, string? named)
    {
        var folder = named?.Trim();
        // xdg-user-dir answers the home folder itself when no pictures folder is set.
        var usable = folder is { Length: > 0 } && Path.IsPathRooted(folder)
                     && !string.Equals(Path.TrimEndingDirectorySeparator(folder), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal);
        return usable ? folder! : Path.Combine(home, "Pictures");
    }

    private static string? AskXdgUserDir(string home)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir", "PICTURES") { RedirectStandardOutput = true, UseShellExecute = false };
            using var process = Process.Start(start);
            if (process is null) return null;
            var answer = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(2000) && process.ExitCode == 0 ? answer : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no xdg-user-dir on this desktop: ~/Pictures
        }
    }

    public static bool IsValidProfile(string name)
        => name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
