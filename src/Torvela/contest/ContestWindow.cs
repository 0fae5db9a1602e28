using Torvela.Core;

namespace Torvela.Contest;

/// <summary>Contest voting and entry (follows with the contest).</summary>
public sealed class ContestWindow : GameWindow
{
    protected override int MainPanelId => 1600;
}
