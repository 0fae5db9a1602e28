/*
 * Lists the profile's outfits in pooled slots and carries out the load or delete that a slot asks
 * for. The slot first sets m_LoadDeckInfo or m_DeleteDeckID, then hands LoadDeck or DeleteDeck to
 * the message box as callback, and these read the fields. Loading dresses the dressing room and
 * closes the window. Deleting sends a request, and the profile's list changes only when the
 * reply's result is "1".
 */
using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Net;
using Torvela.Platform.Ui;
using Torvela.Protocol.Catalogue;

namespace Torvela.Dressing;

/// <summary>
/// The saved outfits: each as a small dressed character with its id, to put on or to delete on
/// the server. The list itself is the profile's.
/// </summary>
public sealed class DeckListWindow : GameWindow
{
    public const int MainPanelID = 1300;

    public UiLabel? m_DeckCntLabel;
    public readonly SlotList<DeckListSlot> m_List = new(vertical: true);
    public DeckInfo? m_LoadDeckInfo;
    public int m_DeleteDeckID;

    protected override int MainPanelId => MainPanelID;

    protected override void BindWidgets()
    {
        m_DeckCntLabel = UI_IDManager.FindInID<UiLabel>(1301);
        UI_IDManager.SetButtonEvent(1302, gameObject, nameof(CloseWindow));
        m_List.Bind(1306, 1307, 1399);
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        UpdateDeckList();
    }

    public void UpdateDeckList()
    {
        Scene.Log.Detail("UpdateDeckList");
        var decks = Main.m_UserData.m_DeckList;
        if (m_DeckCntLabel is not null)
            m_DeckCntLabel.text = string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(113), decks.Count);
        // The slots are emptied and refilled in profile order on each call, so a changed list
        // needs no slot-by-slot update.
        m_List.ClearList();
        for (var p = 0; p < decks.Count; p++)
        {
            var slot = m_List.GetEmptySlot();
            if (slot is null) break;
            slot.gameObject.Name = p.ToString(CultureInfo.InvariantCulture);
            slot.SetData(decks[p]);
        }
        m_List.Rebuilt();
    }

    protected override void Update() => m_List.Update(Scene.Clock.deltaTime);

    public void LoadDeck()
    {
        if (m_LoadDeckInfo is null) return;
        var room = Main.m_SelectCharWindow;
        room.SetChar(m_LoadDeckInfo);
        room.SaveCurCostumeState(); // a restart shows the outfit the player last put on
        CloseWindow();
    }

    public void DeleteDeck()
    {
        // The id is copied out of the field, so a later click on another slot's delete cannot
        // change the id this request carries.
        var id = m_DeleteDeckID;
        StartTask(REQ_deletecostume(id), nameof(REQ_deletecostume));
    }

    public IEnumerator REQ_deletecostume(int id)
        => Main.m_PHPServerLayer.SendRequest(DeleteCostume.Request, () => [Main.m_UserData.m_ID, Request.Number(id)], RES_deletecostume);

    /// <summary>
    /// Returns the result code unchanged in every case; only "1" alters the profile's list and
    /// redraws it.
    /// </summary>
    public string RES_deletecostume(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Every id is read before the list changes; the list is rebuilt once per reply.
                var deleted = Replies.Read<DeleteCostume.Record>(DeleteCostume.Request, _text).ToList();
                var decks = Main.m_UserData.m_DeckList;
                foreach (var record in deleted)
                {
                    // Matched by id, not by position: with ids 4, 7, 9 a record for 7 gives 1 and
                    // that entry goes, while an id not in the list gives -1 and is skipped.
                    var at = decks.FindIndex(d => d.m_id == record.OutfitId);
                    if (at >= 0) decks.RemoveAt(at);
                }
                UpdateDeckList();
                break;
            case "2":
                RefusalText.Show(RefusalText.Delete);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }
}
