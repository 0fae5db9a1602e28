using Torvela.Core;

namespace Torvela.Economy;

/// <summary>The town (follows with the town).</summary>
public sealed class TownWindow : GameWindow
{
    protected override int MainPanelId => 2700;
}
