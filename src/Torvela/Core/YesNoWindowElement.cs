namespace Torvela.Core;

/// <summary>One queued message, with what its answers do.</summary>
public sealed class YesNoWindowElement
{
    public GameMessageType WindowType;

    /// <summary>The text, shown as it stands; it may be empty.</summary>
    public string exp = "";

    /// <summary>The item shown under the text, or -1 for none.</summary>
    public int m_ShowItemIndex = -1;

    /// <summary>What yes (or OK) does, given by whoever queued the message; null for nothing.</summary>
    public Action? m_OnYes;

    /// <summary>What no does; null for nothing.</summary>
    public Action? m_OnNo;

    /// <summary>What happens as the message comes on screen (not when it is queued); null for nothing.</summary>
    public Action? m_OnShow;
}
