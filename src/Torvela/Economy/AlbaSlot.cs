using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Torvela.Protocol;

namespace Torvela.Economy;

/// <summary>
/// One job of the list: its picture, length, pay and reward item, how often it was done, and its
/// button, which starts it, counts it down while it runs and claims it once it is done. A job the
/// player's points do not reach yet lies under a lock that takes the touch.
/// </summary>
public sealed class AlbaSlot : PoolSlot
{
    /// <summary>The job's length.</summary>
    public static readonly string[] MinutesText = ["{0}분", "{0} min"];

    public AlbaTable? m_pALB;
    public float fUpdateTime;

    public UiSprite? m_ItemImageSprite;
    public UiLabel? m_NeedMinLabel;
    public UiLabel? m_RewardRubyLabel;
    public UiLabel? m_NeedPointLabel;
    public GameObject? m_LockObj;
    public UiLabel? m_StateLabel;
    public UiButton? m_btn;
    public ItemListSlot? m_RewardItemSlot;
    public UiProgressBar? m_RewardProgressBar;
    public UiLabel? m_TitleLabel;
    public UiLabel? m_CntLabel;

    /// <summary>The completions counted toward the next reward item, and the number it comes at.</summary>
    public static readonly string[] TowardReward = ["보상 아이템까지 {0} / {1}", "{0} / {1} to the reward item"];

    /// <summary>The reward item is handed out only while the player lacks it.</summary>
    public static readonly string[] RewardOwned = ["보상 아이템을 받았어요", "Reward item received"];

    public void SetData(AlbaTable job)
    {
        fUpdateTime = 0;
        m_pALB = job;
        var profile = Main.m_UserData;
        if (m_ItemImageSprite is not null) m_ItemImageSprite.spriteName = job.m_ImageFileName;
        SetText(m_NeedMinLabel, string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(MinutesText), job.m_NeedMin));
        SetText(m_RewardRubyLabel, string.Format(CultureInfo.InvariantCulture, "{0}", job.m_RewardRubyCnt));

        m_LockObj?.SetActive(false);
        if (profile.m_Point < job.m_OpenPoint)
        {
            SetText(m_NeedPointLabel, string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(124), job.m_OpenPoint));
            m_LockObj?.SetActive(true);
        }

        var running = profile.m_AlbaIndex;
        m_btn?.gameObject.SetActive(running == -1 || running == job.m_Index);
        SetText(m_StateLabel, ErrorList.GetErrorText(running == -1 ? 20002 : 20007));

        var reward = Main.m_GameTableManager.Find_ITM_Table(job.m_RewardItemIndex);
        if (m_RewardItemSlot is not null)
        {
            m_RewardItemSlot.gameObject.SetActive(reward is not null);
            if (reward is not null) m_RewardItemSlot.SetData(reward);
        }

        // The bar and its count follow the server's rule: the reward item comes at every Nth completion.
        var every = Math.Max(1, profile.m_JobRewardEvery);
        var toward = job.m_iCnt % every;
        if (m_RewardProgressBar is not null) m_RewardProgressBar.value = (float)toward / every;
        SetText(m_TitleLabel, TwoLanguages.Pick(job.m_AlbaName));
        SetText(m_CntLabel, reward is not null && reward.m_isBuy >= 1 && !GameRules.AlwaysOwned(reward.m_BuyType)
            ? TwoLanguages.Pick(RewardOwned)
            : string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(TowardReward), toward, every));

        // The running row shows its countdown at once, not a second later.
        if (IsRunning) ShowTimeLeft();
    }

    private bool IsRunning => m_pALB is { } job && job.m_Index == Main.m_UserData.m_AlbaIndex;

    protected override void Update() => Step(Scene.Clock.deltaTime);

    /// <summary>The running row's countdown, redrawn once a second.</summary>
    public void Step(float deltaTime)
    {
        if (!IsRunning) return;
        fUpdateTime -= deltaTime;
        if (fUpdateTime >= 0) return;
        ShowTimeLeft();
    }

    private void ShowTimeLeft()
    {
        fUpdateTime = 1;
        var left = AlbaWindow.TimeLeft(Main.m_UserData, Main.m_ServerTime);
        SetText(m_StateLabel, left <= 0 ? ErrorList.GetErrorText(20003) : AlbaWindow.Countdown(left));
    }

    public void ClickBtn()
    {
        if (m_pALB is { } job) Main.m_AlbaWindow.StartOrClaim(job);
    }

    /// <summary>The running job's picture opens its pop-up; the other pictures do nothing.</summary>
    public void ClickPicture()
    {
        if (IsRunning) Main.m_AlbaWindow.OpenPopUp();
    }

    private static void SetText(UiLabel? label, string text) => LabelText.Set(label, text);
}
