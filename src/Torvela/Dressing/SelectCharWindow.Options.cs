using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's help and options buttons.
public sealed partial class SelectCharWindow
{
    public void ClickHelpBtn() => Main.m_TutorialWindow.OpenWindow();

    public void ClickOptionBtn() => Main.m_PauseWindow.OpenWindow();

    /// <summary>The item cards' marks and the job countdown read in the new language at once.</summary>
    public override void ShowLanguage()
    {
        foreach (var slot in m_List2.m_SlotList)
            if (slot.m_isUse && slot.m_pITM is { } item) slot.SetData(item);
        fUpdateAlbaTime = 0;
        if (m_LeftTimeLabel is not null) m_LeftTimeLabel.text = JobTimeText(Main.m_UserData, Main.m_ServerTime);
    }
}
