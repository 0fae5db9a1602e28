using Torvela.Core;

namespace Torvela.Contest;

/// <summary>Contest voting and entry (follows with the contest).</summary>
public sealed class ContestWindow : GameWindow
{
    protected override int MainPanelId => 1600;

    public string RES_getcontestcostume(string _Result, string _text) => _Result;

    public string RES_contestvote(string _Result, string _text) => _Result;
}
