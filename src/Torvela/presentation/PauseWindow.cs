using Torvela.Core;

namespace Torvela.Presentation;

/// <summary>The options window (follows with the options).</summary>
public sealed class PauseWindow : GameWindow
{
    protected override int MainPanelId => 2200;

    /// <summary>Whether an option switch is on; the switches follow with this window, until then every one is.</summary>
    public bool GetOptionOnOffState(int option) => true;
}
