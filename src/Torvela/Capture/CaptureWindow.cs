using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Tasks;
using Torvela.Platform.Ui;

namespace Torvela.Capture;

/// <summary>
/// The picture of the dressed character: taken off screen through the UI camera, shown as a
/// preview, saved as a PNG in the data folder or handed on to the share sheet. Every PNG carries
/// the outfit in it, so that a picture can dress the character again.
/// </summary>
public sealed class CaptureWindow : GameWindow
{
    public const int MainPanelID = 1700;
    public const string OutfitKeyword = "Torvela-Outfit";
    public const string SharedFileName = "shared img.png";

    /// <summary>What the UI camera draws: the dressing room, without the currency strip above it.</summary>
    public GameObject? _uiCamera;

    /// <summary>The UI root, laid out in the platform's design units.</summary>
    public GameObject? _uiroot;

    public UiTexture? _uitextureScreenshot;
    public bool nowCapturing { get; private set; }
    public Picture? m_screenShot;

    /// <summary>The costume string of the outfit in <see cref="m_screenShot"/>, as it was worn when taken.</summary>
    public string m_screenShotOutfit = "";

    public string m_filePath = "";

    /// <summary>The share window shown where the platform has no share sheet of its own.</summary>
    public ShareWindow? m_ShareWindow;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        UI_IDManager.SetButtonEvent(1701, gameObject, nameof(CloseWindow));
        _uitextureScreenshot = UI_IDManager.FindInID<UiTexture>(1702);
        UI_IDManager.SetButtonEvent(1703, gameObject, nameof(ClickSaveBtn));
        UI_IDManager.SetButtonEvent(1704, gameObject, nameof(ClickShareBtn));
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        CaptureTexts.Caption(1720, CaptureTexts.Title);
        CaptureTexts.Caption(1721, CaptureTexts.Save);
        CaptureTexts.Caption(1722, CaptureTexts.Share);
    }

    public static (int Width, int Height) DesignSize => ((int)UiInput.DesignWidth, (int)UiInput.DesignHeight);

    public void CaptureScreen()
    {
        nowCapturing = true;
        var (width, height) = DesignSize;
        StartTask(RenderToTexture(width, height, _uitextureScreenshot), nameof(RenderToTexture));
    }

    public IEnumerator RenderToTexture(int _width, int _height, UiTexture? _preview)
    {
        // The frame with the dressing room's controls hidden is the one drawn.
        yield return Wait.EndOfFrame;
        try
        {
            if (_uiCamera is null || _preview is null) throw new InvalidOperationException("the capture has no camera or no preview");
            var rendered = Platform.Offscreen.Render(_uiCamera, _width, _height);
            var picture = new Picture(Math.Max(1, (int)_preview.width), Math.Max(1, (int)_preview.height));
            CopyBottomLeft(rendered, picture);
            picture.Touch();
            m_screenShot = picture;
            m_screenShotOutfit = Main.m_SelectCharWindow.GetCurDeckString();
            _preview.mainTexture = picture;
        }
        finally
        {
            nowCapturing = false;
        }
        yield return null;
    }

    // Both rectangles start at the bottom-left corner (the read-back's origin); what falls outside the picture is dropped.
    private static void CopyBottomLeft(Picture from, Picture to)
    {
        var width = Math.Min(from.Width, to.Width);
        var rows = Math.Min(from.Height, to.Height);
        for (var k = 0; k < rows; k++)
        {
            var source = (from.Height - 1 - k) * from.Width * 4;
            var target = (to.Height - 1 - k) * to.Width * 4;
            Array.Copy(from.Pixels, source, to.Pixels, target, width * 4);
        }
    }

    /// <summary>The last picture as PNG, its outfit in the text chunk.</summary>
    public byte[] EncodeScreenShot(Picture picture) => Platform.Offscreen.EncodePng(picture, (OutfitKeyword, m_screenShotOutfit));

    /// <summary>The saved picture's name for this local time.</summary>
    public static string SavedFileName(DateTime now) => string.Format(CultureInfo.InvariantCulture, "Torvela {0}.png", now.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture));

    public void ClickSaveBtn()
    {
        if (m_screenShot is not { } picture) return;
        var files = Platform.Files;
        var name = SavedFileName(Scene.Clock.Now);
        var path = Path.Combine(files.PicturesPath, name);
        if (!TryWrite(path, EncodeScreenShot(picture))) return;
        var text = string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(107), name)
                   + "\n" + string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(CaptureTexts.SavedFolder), files.PicturesPath);
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, text, -1);
    }

    public void ClickShareBtn()
    {
        if (m_screenShot is not { } picture) return;
        m_filePath = Path.Combine(Platform.Files.TemporaryCachePath, SharedFileName);
        if (!TryWrite(m_filePath, EncodeScreenShot(picture))) return;
        var subject = ErrorList.GetErrorText(20000);
        var text = ErrorList.GetErrorText(20000);
        if (!Platform.Share.Share(m_filePath, subject, text)) m_ShareWindow?.Show(m_filePath, subject, text, picture);
    }

    // A failed write is logged and told: the player pressed a button and must learn it did nothing.
    private bool TryWrite(string path, byte[] bytes)
    {
        try
        {
            Platform.Files.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"cannot write the picture {path}: {e.Message}");
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage,
                string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(CaptureTexts.NotWritten), Path.GetDirectoryName(path)), -1);
            return false;
        }
    }
}
