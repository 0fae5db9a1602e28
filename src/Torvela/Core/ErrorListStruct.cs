namespace Torvela.Core;

/// <summary>One numbered text in the player's language.</summary>
public sealed class ErrorListStruct
{
    public int m_Index;
    public string m_Text = "";
}
