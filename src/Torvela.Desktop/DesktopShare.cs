using System.Diagnostics;
using Raylib_cs;
using Torvela.Platform.Logging;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>
/// The desktop has no share sheet: the game shows a share window of its own, which opens files and
/// folders with the desktop's opener (xdg-open, found on PATH) and copies through the window's clipboard.
/// </summary>
public sealed class DesktopShare(Logger log, Func<string, string?>? env = null) : IShareSheet
{
    public const string OpenerName = "xdg-open";

    private readonly Func<string, string?> _env = env ?? Environment.GetEnvironmentVariable;

    public bool Share(string filePath, string subject, string text) => false;

    public bool Open(string path)
    {
        if (Opener() is not { } opener)
        {
            log.Info($"no {OpenerName} on PATH: cannot open {path}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(path);
            // The opener hands the file to a program and ends; the game does not wait for it.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            log.Error($"cannot run {opener}: {e.Message}");
            return false;
        }
    }

    public bool CopyToClipboard(string text)
    {
        // The clipboard belongs to the window; a headless run has none.
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }

    /// <summary>The opener's full path, or null when no folder of PATH holds an executable one.</summary>
    public string? Opener()
    {
        foreach (var folder in (_env("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, OpenerName);
            if (!File.Exists(candidate)) continue;
            if (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                return candidate;
        }
        return null;
    }
}
