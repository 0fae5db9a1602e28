using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Net;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Dressing;

// Trying on, buying and saving: what a touch on an item does, the purchase and save requests,
// the file that carries the worn outfit to the next run, reset and talk.
public sealed partial class SelectCharWindow
{
    public const string CurCostumeStateFile = "CurCostumeState";
    public const int MaxSavedOutfits = GameRules.MaxSavedOutfits;

    /// <summary>A touch on an item (or, with null, on the take-off cell).</summary>
    public void ClickItem(ItemTable? item)
    {
        if (m_pCurCAT is null) return;
        var slot = m_pCurCAT.m_Index;
        if (item is not null)
        {
            if (item.m_isBuy == 0 && !MayWearUnowned(item)) return;
            var costume = m_CurDeckInfo.m_CostumeIndex;
            costume[slot] = costume[slot] == item.index ? m_iDefaultIndex[slot] : item.index;
        }
        else
        {
            m_CurDeckInfo.m_CostumeIndex[slot] = m_iDefaultIndex[slot];
        }
        m_CharSlot?.UpdateCharCostume(m_CurDeckInfo);
        RefreshItemChecks(); // after the character: the dress rule may have emptied slot 5
        SaveCurCostumeState();
    }

    /// <summary>Sets every shown item's check mark to whether the current set wears it.</summary>
    public void RefreshItemChecks()
    {
        if (m_pCurCAT is not { } category) return;
        ItemListSlot.ShowWorn(m_List2, m_CurDeckInfo.m_CostumeIndex[category.m_Index]);
    }

    /// <summary>
    /// A touch on an item not owned yet, here or in a town store: a message, a purchase prompt, or
    /// an advert; true only for buy types without a rule (the item is then worn).
    /// </summary>
    public bool MayWearUnowned(ItemTable item)
    {
        var box = Main.m_MessageBoxManager;
        switch (item.m_BuyType)
        {
            case 3:
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(121), -1);
                return false;
            case 2:
                box.Add_Message(GameMessageType.NorMessage, JobRewardText(item), -1);
                return false;
            case 1:
                if (Main.m_UserData.m_HaveJewel < item.m_isPrice)
                {
                    box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(108), -1);
                    return false;
                }
                m_pBuyItemTable = item;
                // Yes buys the item the prompt shows, whatever is pending by then. While the prompt
                // is up the doll wears it; no takes it off again.
                var shown = item.index;
                var slot = Main.m_GameTableManager.SlotOfItem(shown);
                var before = -1;
                box.Add_Message(GameMessageType.BuyItem, string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(109), item.m_isPrice), shown,
                    onYes: () => StartTask(REQ_buyitem(shown), nameof(REQ_buyitem)),
                    onNo: () =>
                    {
                        if (slot >= 0 && WornIn(slot) == shown) WearIn(slot, before);
                    },
                    onShow: () =>
                    {
                        if (slot < 0) return;
                        before = WornIn(slot);
                        WearIn(slot, shown);
                    });
                return false;
            case 4:
                // Shown through the advert component, which buys the item once the advert has run.
                m_pBuyItemTable = item;
                Main.m_PrimaryRewardAds.ShowInterstitialAd(true);
                return false;
            default:
                return true;
        }
    }

    /// <summary>
    /// How a job item is earned: the first job that hands it out, every how many completions and
    /// how far the player is; an item no job hands out gets the general text.
    /// </summary>
    public static string JobRewardText(ItemTable item)
    {
        foreach (var job in Main.m_GameTableManager.m_ALB)
        {
            if (job is null || job.m_RewardItemIndex != item.index) continue;
            // The server's rule, as the job card counts it: the item comes at every Nth completion.
            var every = Math.Max(1, Main.m_UserData.m_JobRewardEvery);
            return string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(125), TwoLanguages.Pick(job.m_AlbaName), every, job.m_iCnt % every);
        }
        return ErrorList.GetErrorText(122);
    }

    /// <summary>The item in costume slot <paramref name="slot"/> of the outfit on screen: a store's preview while a store is open.</summary>
    public int WornIn(int slot)
    {
        var store = Main.m_TownStoreWindow;
        return (store is { m_isVisible: true } ? store.m_CurDeckInfo : m_CurDeckInfo).m_CostumeIndex[slot];
    }

    /// <summary>
    /// Puts <paramref name="index"/> in costume slot <paramref name="slot"/> of this room's outfit
    /// and, while a store is open, of its preview. The worn-outfit file is left as it was.
    /// </summary>
    public void WearIn(int slot, int index)
    {
        m_CurDeckInfo.m_CostumeIndex[slot] = index;
        m_CharSlot?.UpdateCharCostume(m_CurDeckInfo);
        RefreshItemChecks();
        if (Main.m_TownStoreWindow is { m_isVisible: true } store) store.WearIn(slot, index);
    }

    /// <summary>Buys the pending item (the advert path): the item pending when the task starts.</summary>
    public IEnumerator REQ_buyitem() => REQ_buyitem(m_pBuyItemTable?.index ?? -1);

    /// <summary>Buys the item with this index: the one the player confirmed, whatever is pending by the time the request goes out.</summary>
    public IEnumerator REQ_buyitem(int itemIndex)
    {
        if (itemIndex < 0)
        {
            Scene.Log.Error("buyitem: no item to buy");
            return Enumerable.Empty<object>().GetEnumerator();
        }
        return Main.m_PHPServerLayer.SendRequest(BuyItem.Request, () => [Main.m_UserData.m_ID, Request.Number(itemIndex)], RES_buyitem,
            unanswered: Unanswered.OfferAgain); // an item owned is not sold again
    }

    public string RES_buyitem(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Every record is read before any is applied, so a bad one changes nothing.
                var bought = Replies.Read<BuyItem.Record>(BuyItem.Request, _text).ToList();
                if (bought.Count == 0) break;
                ItemTable? last = null;
                foreach (var (index, balance) in bought)
                {
                    var item = Main.m_GameTableManager.Find_ITM_Table(index);
                    if (item is not null)
                    {
                        item.m_isBuy = 1;
                        // Only while the slot still shows this item: pooled slots move on to other items.
                        if (item.m_pItemListSlot is { m_isUse: true } slot && slot.m_pITM == item) slot.SetData(item);
                        // Bought is worn: the player sees at once what the jewels or the advert got them.
                        var wornSlot = Main.m_GameTableManager.SlotOfItem(index);
                        if (wornSlot >= 0 && WornIn(wornSlot) != index) WearIn(wornSlot, index);
                        last = item;
                    }
                    Main.m_UserData.SetJewel(balance);
                }
                Main.m_GoldPanel.UpdatePoint();
                SaveCurCostumeState(); // a piece tried on and now bought is kept from now on
                if (last is not null) NoticeText.Toast(last.m_BuyType == 4 ? NoticeText.Unlocked : NoticeText.Bought, last.IconFileName);
                break;
            case "2":
                // An advert item is held to the advert limits, not to the price.
                RefusalText.Show(m_pBuyItemTable?.m_BuyType == 4 ? RefusalText.AdvertItem : RefusalText.Purchase);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }

    public void ClickSaveBtn()
    {
        if (Main.m_UserData.m_DeckList.Count < MaxSavedOutfits)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.SaveDeck, ErrorList.GetErrorText(102), -1, ClickSaveDeck);
        else
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(103), -1);
    }

    /// <summary>Saves the current set at once, without asking.</summary>
    public void ClickSaveDeck() => StartTask(REQ_savecostume(), nameof(REQ_savecostume));

    public IEnumerator REQ_savecostume()
        => Main.m_PHPServerLayer.SendRequest(SaveCostume.Request, () => [Main.m_UserData.m_ID, GetCurDeckString()], RES_savecostume,
            unanswered: Unanswered.OfferAgain); // an outfit kept already is not kept twice

    public string RES_savecostume(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                // Read whole first; outfits of the wrong shape or past the limit are left out.
                var saved = Replies.Read<SaveCostume.Record>(SaveCostume.Request, _text).ToList();
                if (Main.m_UserData.AddDecks(saved.Select(r => (r.OutfitId, r.Costume)), SaveCostume.Request.Name) == 0) break;
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(104), -1);
                break;
            case "2":
                RefusalText.Show(RefusalText.Save);
                break;
            default:
                ReplyResults.Shared(_Result);
                break;
        }
        return _Result;
    }

    public string GetCurDeckString() => CostumeText.Write(m_CurDeckInfo.m_CostumeIndex);

    public void SaveCurCostumeState()
    {
        Main.m_FileIO.TryWrite(GetKeptDeckString(), CurCostumeStateFile);
    }

    public void LoadCurCostumeStateFile()
    {
        var line = Main.m_FileIO.TryRead(CurCostumeStateFile);
        if (string.IsNullOrEmpty(line)) return;
        // A damaged file must not take the dressing room down: it is ignored whole.
        if (!CostumeText.TryRead(line, out var read))
        {
            Scene.Log.Error("the kept outfit is damaged; wearing the default");
            return;
        }
        // The file is the player's to edit: only owned items in their own slots are put on.
        var costume = m_CurDeckInfo.m_CostumeIndex;
        var dropped = 0;
        for (var i = 0; i < costume.Length && i < read.Length; i++)
        {
            var v = read[i];
            if (v != -1 && !IsWearableIn(v, i))
            {
                dropped++;
                v = -1;
            }
            costume[i] = v == -1 ? m_iDefaultIndex[i] : v;
        }
        if (dropped > 0) Scene.Log.Error($"the kept outfit names {dropped} item(s) not owned or out of their slot; those slots wear the default");
        SetChar(m_CurDeckInfo);
    }

    // An owned item whose category is this costume slot.
    private static bool IsWearableIn(int index, int slot)
        => Main.m_GameTableManager.FindItem(index) is { m_isBuy: not 0 } && Main.m_GameTableManager.SlotOfItem(index) == slot;

    /// <summary>Asks first: a reset takes off an outfit that may not be saved anywhere.</summary>
    public void ClickResetBtn()
        => Main.m_MessageBoxManager.Add_Message(GameMessageType.ResetOutfit, TwoLanguages.Pick(NoticeText.ResetQuestion), -1, ResetCostume);

    /// <summary>Back to the default costume; the file keeps it too, as the player last saw it.</summary>
    public void ResetCostume()
    {
        m_CurDeckInfo.m_CostumeIndex = (int[])m_iDefaultIndex.Clone();
        m_CharSlot?.SetCostume(m_CurDeckInfo);
        RefreshItemChecks();
        SaveCurCostumeState();
    }

    /// <summary>Shows the talk bubble, which goes away by itself after a while, or hides it.</summary>
    public void ClickTalkBtn()
    {
        m_isShowTalkBox = !m_isShowTalkBox;
        m_TalkTimer?.Kill();
        if (!m_isShowTalkBox)
        {
            Presentation.PanelActionManager.HidePanel(m_TalkRoot);
            return;
        }
        Presentation.PanelActionManager.ShowPanel(m_TalkRoot);
        m_TalkTimer = Scene.Tweens.DelayedCall(gameObject, TalkSeconds, () =>
        {
            if (m_isShowTalkBox) ClickTalkBtn();
        });
    }
}
