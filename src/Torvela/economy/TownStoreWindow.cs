using Torvela.Core;
using Torvela.Platform.Ui;

namespace Torvela.Economy;

/// <summary>A town store (follows with the town).</summary>
public sealed class TownStoreWindow : GameWindow
{
    public UiLabel? m_RubyLabel;

    protected override int MainPanelId => 2800;
}
