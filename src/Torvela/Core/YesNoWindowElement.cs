namespace Torvela.Core;

/// <summary>One queued message.</summary>
public sealed class YesNoWindowElement
{
    public GameMessageType WindowType;

    /// <summary>The text, shown as it stands; it may be empty.</summary>
    public string exp = "";

    /// <summary>The item shown under the text, or -1 for none.</summary>
    public int m_ShowItemIndex = -1;
}
