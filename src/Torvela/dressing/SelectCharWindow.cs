using System.Collections;
using Torvela.Core;

namespace Torvela.Dressing;

/// <summary>The dressing room, where the game is played (follows with the dressing room).</summary>
public sealed class SelectCharWindow : GameWindow
{
    protected override int MainPanelId => 700;

    public IEnumerator REQ_buyitem() { yield break; }

    public IEnumerator REQ_savecostume() { yield break; }

    public IEnumerator REQ_uploadcontest() { yield break; }
}
