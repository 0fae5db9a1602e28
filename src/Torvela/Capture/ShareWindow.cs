using Torvela.Core;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;

namespace Torvela.Capture;

/// <summary>
/// Sharing where the platform has no share sheet: the picture with its message, where the file
/// is, and buttons that open it or its folder with the desktop's opener and copy its path.
/// </summary>
public sealed class ShareWindow : GameWindow
{
    public const int MainPanelID = 1710;

    public UiTexture? m_Thumbnail;
    public UiLabel? m_SubjectLabel;
    public UiLabel? m_PathLabel;
    public UiLabel? m_StatusLabel;
    public string m_filePath = "";

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(1711, gameObject, nameof(CloseWindow));
        m_Thumbnail = UI_IDManager.FindInID<UiTexture>(1712);
        UI_IDManager.SetButtonEvent(1713, gameObject, nameof(ClickOpenBtn));
        UI_IDManager.SetButtonEvent(1714, gameObject, nameof(ClickFolderBtn));
        UI_IDManager.SetButtonEvent(1715, gameObject, nameof(ClickCopyBtn));
        m_PathLabel = UI_IDManager.FindInID<UiLabel>(1716);
        m_StatusLabel = UI_IDManager.FindInID<UiLabel>(1717);
        m_SubjectLabel = UI_IDManager.FindInID<UiLabel>(1718);
    }

    /// <summary>Opens the window for a file written for sharing, with the message that goes with it.</summary>
    public void Show(string filePath, string subject, string text, Picture picture)
    {
        m_filePath = filePath;
        if (m_Thumbnail is not null) m_Thumbnail.mainTexture = picture;
        if (m_SubjectLabel is not null) m_SubjectLabel.text = subject == text ? subject : subject + "\n" + text;
        if (m_PathLabel is not null) m_PathLabel.text = filePath;
        SetStatus("");
        CaptureTexts.Caption(1723, CaptureTexts.ShareTitle);
        CaptureTexts.Caption(1724, CaptureTexts.OpenPicture);
        CaptureTexts.Caption(1725, CaptureTexts.OpenFolder);
        CaptureTexts.Caption(1726, CaptureTexts.CopyPath);
        OpenWindow();
    }

    public void ClickOpenBtn() => SetStatus(Platform.Share.Open(m_filePath) ? CaptureTexts.Opening : CaptureTexts.NoOpener);

    public void ClickFolderBtn()
    {
        var folder = Path.GetDirectoryName(m_filePath);
        if (string.IsNullOrEmpty(folder)) return;
        SetStatus(Platform.Share.Open(folder) ? CaptureTexts.OpeningFolder : CaptureTexts.NoOpener);
    }

    public void ClickCopyBtn() => SetStatus(Platform.Share.CopyToClipboard(m_filePath) ? CaptureTexts.Copied : CaptureTexts.NoClipboard);

    private void SetStatus(string[] pair) => SetStatus(TwoLanguages.Pick(pair));

    private void SetStatus(string text)
    {
        if (m_StatusLabel is not null) m_StatusLabel.text = text;
    }
}
