using System.Globalization;
using System.Numerics;
using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Layout;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Economy;

/// <summary>
/// The running job up close: its scene with the boy, his face, name, line and love, the job's
/// length and pay, and the time left; once the job is done its end button claims it, as the
/// job's row does.
/// </summary>
public sealed class AlbaPopUpWindow : GameWindow
{
    public const int MainPanelID = 2100, CloseBtnID = 2101, AniRootID = 2102, FaceID = 2103, LoveSliderID = 2104,
        NameLabelID = 2105, NeedMinLabelID = 2106, RewardLabelID = 2107, TalkLabelID = 2108, EndBtnID = 2110,
        TimeLabelID = 2111, RewardLabel2ID = 2112;

    /// <summary>The job's length, before the jewels it pays.</summary>
    public static readonly string[] LengthForPayText = ["{0}분 /", "{0} min /"];

    /// <summary>The local scale the job's scene is given under its root.</summary>
    public static readonly Vector3 AnimationScale = new(100, 100, 0);

    public AlbaTable? m_pALB;
    public float fUpdateTime = 1;

    public GameObject? m_AniRoot;
    public UiSprite? m_FaceSprite;
    public UiProgressBar? m_LoveSlider;
    public UiLabel? m_NameLabel, m_NeedMinLabel, m_RewardLabel, m_TalkLabel, m_TimeLabel, m_RewardLabel2;
    public GameObject? m_EndBtn;

    /// <summary>The job's name over the pop-up (set in the layout).</summary>
    public UiLabel? m_TitleLabel;

    // The boy of the placed scene, who bobs while the pop-up is open.
    private Transform? _boy;
    private Vector3 _boyRest;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(CloseBtnID, gameObject, nameof(CloseWindow));
        UI_IDManager.SetButtonEvent(EndBtnID, gameObject, nameof(ClickEndAlbaBtn));
        m_AniRoot = UI_IDManager.FindObject(AniRootID);
        m_FaceSprite = UI_IDManager.FindInID<UiSprite>(FaceID);
        m_LoveSlider = UI_IDManager.FindInID<UiProgressBar>(LoveSliderID);
        m_NameLabel = UI_IDManager.FindInID<UiLabel>(NameLabelID);
        m_NeedMinLabel = UI_IDManager.FindInID<UiLabel>(NeedMinLabelID);
        m_RewardLabel = UI_IDManager.FindInID<UiLabel>(RewardLabelID);
        m_TalkLabel = UI_IDManager.FindInID<UiLabel>(TalkLabelID);
        m_EndBtn = UI_IDManager.FindObject(EndBtnID);
        m_TimeLabel = UI_IDManager.FindInID<UiLabel>(TimeLabelID);
        m_RewardLabel2 = UI_IDManager.FindInID<UiLabel>(RewardLabel2ID);
    }

    /// <summary>Opens on the running job; with none running there is nothing to show and it stays closed.</summary>
    public override void OpenWindow()
    {
        m_pALB = AlbaWindow.RunningJob();
        if (m_pALB is null) return;
        base.OpenWindow();
        UpdateWindow();
    }

    public void UpdateWindow()
    {
        if (m_pALB is not { } job) return;
        PlaceScene(job.m_AlbaAniFileName);
        if (m_FaceSprite is not null) m_FaceSprite.spriteName = job.m_BoyFaceSpriteName;
        if (m_LoveSlider is not null) m_LoveSlider.value = job.m_BoyMaxLovePoint > 0 ? (float)job.m_iCnt / job.m_BoyMaxLovePoint : 0;
        SetText(m_NameLabel, TwoLanguages.Pick(job.m_BoyName));
        SetText(m_NeedMinLabel, string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(LengthForPayText), job.m_NeedMin));
        var pay = string.Format(CultureInfo.InvariantCulture, "{0}", job.m_RewardRubyCnt);
        SetText(m_RewardLabel, pay);
        SetText(m_RewardLabel2, pay);
        SetText(m_TalkLabel, TwoLanguages.Pick(job.m_BoyTalk));
        SetText(m_TitleLabel, TwoLanguages.Pick(job.m_AlbaName));
        fUpdateTime = 0;
        ShowTimeLeft();
    }

    // The job's packaged scene replaces whatever the root held.
    private void PlaceScene(string name)
    {
        _boy = null;
        if (m_AniRoot is null) return;
        UI_IDManager.ClearSubObj(m_AniRoot);
        var copy = Scene.Service<LayoutLibrary>().Instantiate(name);
        if (copy is null)
        {
            Scene.Log.Error($"job scene '{name}' is not packaged");
            return;
        }
        copy.Layer = m_AniRoot.Layer;
        Scene.Add(copy, m_AniRoot);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = 0;
        copy.transform.localScale = AnimationScale;
        _boy = copy.SelfAndDescendants().FirstOrDefault(o => o.Name == "Boy")?.transform;
        if (_boy is not null) _boyRest = _boy.localPosition;
    }

    protected override void Update()
    {
        if (!m_isVisible) return;
        if (_boy is { IsDestroyed: false } boy)
            boy.localPosition = _boyRest + new Vector3(0, 4f * (float)Math.Sin(Scene.Clock.time * 3), 0);
        fUpdateTime -= Scene.Clock.deltaTime;
        if (fUpdateTime >= 0) return;
        ShowTimeLeft();
    }

    private void ShowTimeLeft()
    {
        fUpdateTime = 1;
        var left = AlbaWindow.TimeLeft(Main.m_UserData, Main.m_ServerTime);
        m_EndBtn?.SetActive(left <= 0);
        if (left > 0) SetText(m_TimeLabel, AlbaWindow.Countdown(left));
    }

    /// <summary>Claims the finished job as its row would, and steps aside for the list and its messages.</summary>
    public void ClickEndAlbaBtn()
    {
        // Only the job it shows, and only while it still runs: never a start.
        if (m_pALB is not { } job || job.m_Index != Main.m_UserData.m_AlbaIndex) return;
        CloseWindow();
        Main.m_AlbaWindow.StartOrClaim(job);
    }

    private static void SetText(UiLabel? label, string text) => LabelText.Set(label, text);
}
