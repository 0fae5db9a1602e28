using System.Collections;
using System.Globalization;
using Torvela.Capture;
using Torvela.Core;
using Torvela.Protocol;
using Torvela.Platform.Tasks;

namespace Torvela.Dressing;

// The dressing room's photo button: a picture of the dressed character; and the way back, a
// picture that puts its outfit on again.
public sealed partial class SelectCharWindow
{
    private bool _capturing;

    /// <summary>A picture whose outfit goes on the next time the dressing room is open (now, if it is).</summary>
    public string? m_PendingOutfitPicture;

    public void ClickCaptureBtn()
    {
        if (_capturing) return;
        StartTask(Capture(), nameof(Capture));
    }

    /// <summary>
    /// Hides the controls for the picture, then puts them back and shows it. The character stays
    /// where she stands, on the room's rug: the middle of the screen is where the room has its plant.
    /// </summary>
    public IEnumerator Capture()
    {
        _capturing = true;
        try
        {
            m_UIRoot?.SetActive(false);
            yield return Wait.Seconds(0.15);
            Main.m_CaptureWindow.CaptureScreen();
            yield return Wait.Seconds(0.15);
        }
        finally
        {
            // Also when the task ends early: the dressing room must not stay without its controls.
            m_UIRoot?.SetActive(true);
            _capturing = false;
        }
        Main.m_CaptureWindow.OpenWindow();
        yield return null;
    }

    /// <summary>A picture dropped on the window, or named at start: its outfit goes on in the dressing room.</summary>
    public void WearOutfitFromPicture(string path)
    {
        m_PendingOutfitPicture = path;
        if (m_isVisible) WearPendingOutfit();
    }

    /// <summary>
    /// Puts on the pending picture's outfit, or tells the player why it cannot. Pieces not owned are
    /// tried on, shown in the list with their price; the worn-outfit file keeps the owned ones only.
    /// </summary>
    public void WearPendingOutfit()
    {
        if (m_PendingOutfitPicture is not { } path) return;
        m_PendingOutfitPicture = null;
        byte[] bytes;
        try
        {
            bytes = Platform.Files.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"cannot read the picture {path}: {e.Message}");
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, TwoLanguages.Pick(CaptureTexts.NotPicture), -1);
            return;
        }
        var outcome = OutfitPicture.Read(bytes, out var costume);
        if (outcome != OutfitPicture.Outcome.Outfit)
        {
            Scene.Log.Info($"no outfit put on from {path}: {outcome}");
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, TwoLanguages.Pick(OutfitPicture.Refusal(outcome)), -1);
            return;
        }
        WearLook(costume, CaptureTexts.MissingPieces);
    }

    /// <summary>
    /// Puts a whole outfit on: pieces not owned are tried on, shown in the list with their price,
    /// and <paramref name="missingText"/> (with their count) tells the player so; the worn-outfit
    /// file keeps the owned ones only.
    /// </summary>
    public void WearLook(int[] costume, string[] missingText)
    {
        SetChar(new DeckInfo { m_CostumeIndex = costume });
        SaveCurCostumeState();

        var missing = new List<int>();
        for (var slot = 0; slot < m_CurDeckInfo.m_CostumeIndex.Length; slot++)
        {
            var index = m_CurDeckInfo.m_CostumeIndex[slot];
            if (index != -1 && Main.m_GameTableManager.Find_ITM_Table(index) is { m_isBuy: 0 }) missing.Add(slot);
        }
        if (missing.Count == 0) return;
        ShowInList(m_CurDeckInfo.m_CostumeIndex[missing[0]], missing[0]);
        var text = string.Format(CultureInfo.InvariantCulture, TwoLanguages.Pick(missingText), missing.Count);
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, text, -1);
    }

    // Opens the tab and colour family of a missing piece, so that its price is in view.
    private void ShowInList(int index, int slot)
    {
        if (Main.m_GameTableManager.Find_CAT_Table(slot) is not { m_isShow: not 0 } category) return;
        ClickItemTab(category);
        var item = Main.m_GameTableManager.Find_ITM_Table(index);
        foreach (var sub in Main.m_GameTableManager.m_SCA)
            if (sub is not null && sub.m_isShow != 0 && item is not null && sub.m_Index == item.m_iSubCATIndex && sub.m_MainCatIndex == category.m_CategoryIndex)
            {
                ClickSubItemTab(sub);
                break;
            }
    }

    /// <summary>The costume string the worn-outfit file keeps: pieces the player does not own are left to the default.</summary>
    public string GetKeptDeckString()
    {
        var kept = (int[])m_CurDeckInfo.m_CostumeIndex.Clone();
        for (var i = 0; i < kept.Length; i++)
            if (kept[i] != -1 && !IsWearableIn(kept[i], i)) kept[i] = -1;
        return CostumeText.Write(kept);
    }
}
