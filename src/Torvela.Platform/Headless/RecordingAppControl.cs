/*
 * Counts quit requests and keeps requested URLs in call order, so neither call ends the process or
 * opens anything.
 */
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

public sealed class RecordingAppControl : IAppControl
{
    public List<string> OpenedUrls { get; } = new();
    public int QuitCount { get; private set; }
    public bool QuitRequested => QuitCount > 0;

    public void Quit() => QuitCount++;

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
