/*
 * Keeps the dressing room's worn outfit, the item indexes in m_CurDeckInfo, in step with the
 * player's touches, a local file and the server. ClickItem changes one slot, redraws the character
 * and writes the file; an item not owned passes through MayWearUnowned first, which may leave it
 * in m_pBuyItemTable for REQ_buyitem to send. The REQ_ tasks go out through PHPServerLayer, which
 * routes each reply to the matching RES_ method, where the item, the jewel balance or the saved
 * outfits are updated. LoadCurCostumeStateFile needs m_iDefaultIndex filled beforehand, because
 * empty slots take their item from it.
 */
using System.Collections;
using System.Globalization;
using Torvela.Core;
using Torvela.Data;
using Torvela.Protocol;

namespace Torvela.Dressing;

// Trying on, buying and saving: what a touch on an item does, the purchase and save requests,
// the file that carries the worn outfit to the next run, reset and talk.
public sealed partial class SelectCharWindow
{
    public const string CurCostumeStateFile = "CurCostumeState";
    public const int MaxSavedOutfits = 60;

    /// <summary>A touch on an item (or, with null, on the take-off cell).</summary>
    public void ClickItem(ItemTable? item)
    {
        if (m_pCurCAT is null) return;
        var slot = m_pCurCAT.m_Index;
        if (item is not null)
        {
            // ItemListSlot.ClickBtn records the touched cell only after this method returns, so
            // the entry here is still the one recorded before this touch.
            m_LastClickItemSlot[slot]?.HideCheck();
            if (item.m_isBuy == 0 && !MayWearUnowned(item)) return;
            var costume = m_CurDeckInfo.m_CostumeIndex;
            // Touching the worn item takes it off: with default 12 and item 57 worn, a touch on 57
            // puts 12 back, and the next touch puts 57 on again.
            costume[slot] = costume[slot] == item.index ? m_iDefaultIndex[slot] : item.index;
        }
        else
        {
            m_CurDeckInfo.m_CostumeIndex[slot] = m_iDefaultIndex[slot];
        }
        m_CharSlot?.UpdateCharCostume(m_CurDeckInfo);
        SaveCurCostumeState();
    }

    // An item not owned yet: a message, a purchase prompt, or an advert; true only for buy types without a rule.
    private bool MayWearUnowned(ItemTable item)
    {
        var box = Main.m_MessageBoxManager;
        switch (item.m_BuyType)
        {
            case 3:
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(121), -1);
                return false;
            case 2:
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(122), -1);
                return false;
            case 1:
                // A balance equal to the price is enough: 30 jewels pass for a price of 30.
                if (Main.m_UserData.m_HaveJewel < item.m_isPrice)
                {
                    box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(108), -1);
                    return false;
                }
                // Set before the prompt is queued, because REQ_buyitem takes no argument and reads
                // the item from this field.
                m_pBuyItemTable = item;
                box.Add_Message(GameMessageType.BuyItem, string.Format(CultureInfo.InvariantCulture, ErrorList.GetErrorText(109), item.m_isPrice), item.index);
                return false;
            case 4:
                // Shown through the advert component, which buys the item once the advert has run.
                m_pBuyItemTable = item;
                return false;
            default:
                return true;
        }
    }

    /// <summary>
    /// The dictionary is built only once no other request is out, so the item sent is the one
    /// pending at that moment, not when the task was created.
    /// </summary>
    public IEnumerator REQ_buyitem()
        => Main.m_PHPServerLayer.SendRequest(() => new OrderedDictionary<string, string?>
        {
            ["select"] = "buyitem",
            ["UserID"] = Main.m_UserData.m_ID,
            ["BuyItemIndex"] = m_pBuyItemTable?.index.ToString(CultureInfo.InvariantCulture),
        });

    public string RES_buyitem(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                foreach (var record in ReplyText.Records(_text))
                {
                    var f = ReplyText.Fields(record);
                    if (f.Length < 2) throw new FormatException("buyitem reply: a record with fewer than 2 fields");
                    var item = Main.m_GameTableManager.Find_ITM_Table(TableText.Int(f[0]));
                    // When the lookup gives null no item is marked, but the balance below is still
                    // taken over.
                    if (item is not null)
                    {
                        item.m_isBuy = 1;
                        // Must follow the ownership mark: SetData shows the price area only while
                        // m_isBuy is 0.
                        item.m_pItemListSlot?.SetData(item);
                    }
                    // The server's balance replaces the local one; no price is subtracted here.
                    Main.m_UserData.SetJewel(TableText.Long(f[1]));
                    Main.m_GoldPanel.UpdatePoint();
                }
                break;
            case "0":
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "", -1);
                break;
        }
        return _Result;
    }

    public void ClickSaveBtn()
    {
        // With 59 outfits saved the player is asked to confirm; with 60 only a message appears.
        if (Main.m_UserData.m_DeckList.Count < MaxSavedOutfits)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.SaveDeck, ErrorList.GetErrorText(102), -1);
        else
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(103), -1);
    }

    /// <summary>Saves the current set at once, without asking.</summary>
    public void ClickSaveDeck() => StartTask(REQ_savecostume(), nameof(REQ_savecostume));

    public IEnumerator REQ_savecostume()
        => Main.m_PHPServerLayer.SendRequest(() => new OrderedDictionary<string, string?>
        {
            ["select"] = "savecostume",
            ["UserID"] = Main.m_UserData.m_ID,
            ["CostumeIndex"] = GetCurDeckString(),
        });

    public string RES_savecostume(string _Result, string _text)
    {
        switch (_Result)
        {
            case "1":
                foreach (var record in ReplyText.Records(_text))
                {
                    var f = ReplyText.Fields(record);
                    if (f.Length < 3) throw new FormatException("savecostume reply: a record with fewer than 3 fields");
                    // Field 1 is the id and field 2 the costume list, one place later than in the
                    // getcharinfo records; field 0 is not read.
                    var deck = new DeckInfo { m_id = TableText.Int(f[1]) };
                    UserData.DotSplit(ref deck.m_CostumeIndex, f[2]);
                    Main.m_UserData.m_DeckList.Add(deck);
                    Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(104), -1);
                }
                break;
            case "0":
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "", -1);
                break;
        }
        return _Result;
    }

    /// <summary>
    /// The same text goes to the server and into the local file, so a change of format affects
    /// both, and LoadCurCostumeStateFile as well.
    /// </summary>
    public string GetCurDeckString() => CostumeText.Write(m_CurDeckInfo.m_CostumeIndex);

    public void SaveCurCostumeState()
    {
        try
        {
            Main.m_FileIO.writeStringToFile(GetCurDeckString(), CurCostumeStateFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"cannot keep the worn outfit: {e.Message}");
        }
    }

    /// <summary>
    /// Every early return leaves the current outfit as it was.
    /// </summary>
    public void LoadCurCostumeStateFile()
    {
        string? line;
        try
        {
            line = Main.m_FileIO.readStringFromFile(CurCostumeStateFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"cannot read the worn outfit: {e.Message}");
            return;
        }
        if (string.IsNullOrEmpty(line)) return;
        var pieces = line.Split(',');
        var costume = m_CurDeckInfo.m_CostumeIndex;
        // A damaged file must not take the dressing room down: it is ignored whole.
        var read = new int[costume.Length];
        for (var i = 0; i < costume.Length; i++)
        {
            // Too few numbers, or a piece such as " 6" with a space, rejects the file; pieces
            // beyond the last slot are ignored.
            if (i >= pieces.Length || !int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out read[i]))
            {
                Scene.Log.Error("the kept outfit is damaged; wearing the default");
                return;
            }
        }
        // Runs only after every piece was read. A kept 5,-1,8 over defaults 1,2,3 gives 5,2,8.
        for (var i = 0; i < costume.Length; i++) costume[i] = read[i] == -1 ? m_iDefaultIndex[i] : read[i];
        SetChar(m_CurDeckInfo);
    }

    public void ClickResetBtn()
    {
        // Cloned because ClickItem writes into this array and would otherwise change the defaults
        // themselves.
        m_CurDeckInfo.m_CostumeIndex = (int[])m_iDefaultIndex.Clone();
        m_CharSlot?.SetCostume(m_CurDeckInfo);
    }

    public void ClickTalkBtn()
    {
        // Reads the flag before it flips, so the box is shown exactly when it was hidden.
        m_TalkRoot?.SetActive(!m_isShowTalkBox);
        m_isShowTalkBox = !m_isShowTalkBox;
    }
}
