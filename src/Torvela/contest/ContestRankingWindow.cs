using Torvela.Core;

namespace Torvela.Contest;

/// <summary>The contest ranking (follows with the contest).</summary>
public sealed class ContestRankingWindow : GameWindow
{
    protected override int MainPanelId => 1500;

    public string RES_contestranking(string _Result, string _text) => _Result;
}
