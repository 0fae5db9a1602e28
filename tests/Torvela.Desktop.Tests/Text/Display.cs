using Torvela.Desktop.Text;
using Torvela.Platform.Logging;

namespace Torvela.Desktop.Tests.Text;

/// <summary>What the machine offers the window and font checks; they pass without checking anything when it is missing.</summary>
internal static class Display
{
    /// <summary>True when a window can be opened; raylib ends the process when it cannot.</summary>
    public static bool Available
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The system's Korean font, or null when it is not installed.</summary>
    public static FontFiles? Fonts => FontLocator.Find("", new Logger());
}
