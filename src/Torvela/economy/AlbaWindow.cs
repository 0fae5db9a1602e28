/*
 * Gives the jobs window its panel id and returns both job replies' results unchanged, ignoring
 * their text.
 */
using Torvela.Core;

namespace Torvela.Economy;

/// <summary>Part-time jobs (follows with the jobs).</summary>
public sealed class AlbaWindow : GameWindow
{
    protected override int MainPanelId => 1900;

    public string RES_startalba(string _Result, string _text) => _Result;

    public string RES_endalba(string _Result, string _text) => _Result;
}
