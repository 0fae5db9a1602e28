using Torvela.Core;

namespace Torvela.Presentation;

/// <summary>The options window (follows with the options).</summary>
public sealed class PauseWindow : GameWindow
{
    protected override int MainPanelId => 2200;
}
