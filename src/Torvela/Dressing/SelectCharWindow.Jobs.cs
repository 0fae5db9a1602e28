using Torvela.Core;

namespace Torvela.Dressing;

// The dressing room's part-time job button, and its job countdown, which opens the running job.
public sealed partial class SelectCharWindow
{
    public void ClickAlbaBtn() => Main.m_AlbaWindow.OpenWindow();

    /// <summary>The job countdown: the running job's pop-up, or the job list while no job runs.</summary>
    public void ClickAlbaTimeBtn()
    {
        if (Main.m_UserData.m_AlbaIndex == -1) ClickAlbaBtn();
        else Main.m_AlbaWindow.OpenPopUp();
    }
}
