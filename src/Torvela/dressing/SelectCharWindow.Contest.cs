using System.Collections;
using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's contest buttons: entering the worn outfit, voting and the ranking.
public sealed partial class SelectCharWindow
{
    public void ClickContestRankingBtn() { }

    public void ClickUploadContestBtn() { }

    public IEnumerator REQ_uploadcontest() { yield break; }

    public string RES_uploadcontest(string _Result, string _text) => _Result;
}
