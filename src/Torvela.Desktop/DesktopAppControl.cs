using System.Diagnostics;
using Torvela.Platform.Logging;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>Quitting ends the frame loop; web addresses open with the desktop's opener.</summary>
public sealed class DesktopAppControl(Logger log) : IAppControl
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        // Only web addresses, and handed over as one argument, never through a shell.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            log.Error($"not opening \"{url}\": not a web address");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e)
        {
            log.Error($"cannot open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
