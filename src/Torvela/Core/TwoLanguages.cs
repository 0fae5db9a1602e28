namespace Torvela.Core;

/// <summary>
/// Built-in texts that must read right before the numbered texts are loaded (or that the text
/// table does not carry): each a pair, Korean first and English second.
/// </summary>
public static class TwoLanguages
{
    /// <summary>The player's text of the pair; English until the profile exists.</summary>
    public static string Pick(string[] pair) => pair[Main.m_UserData?.m_SelectedLanguageIndex == 0 ? 0 : 1];
}
