using Torvela.Core;

namespace Torvela.Capture;

/// <summary>Picture capture, save and share (follows with the capture).</summary>
public sealed class CaptureWindow : GameWindow
{
    protected override int MainPanelId => 1700;
}
