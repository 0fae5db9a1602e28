using Torvela.Core;

namespace Torvela.Economy;

/// <summary>Part-time jobs (follows with the jobs).</summary>
public sealed class AlbaWindow : GameWindow
{
    protected override int MainPanelId => 1900;
}
