using Torvela.Core;
using Torvela.Data;
using Torvela.Platform.Layout;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>
/// The dressed character: one part object per occupied costume slot, made from the item's part
/// template below the character's node and kept until that slot changes, so that trying on one
/// item rebuilds one part only. Slot 13 is the background: it sets the background sprite.
/// </summary>
public sealed class CharSlot : GameComponent
{
    public const int BackgroundSlot = 13;

    public readonly ItemTable?[] m_CurSetItemTable = new ItemTable?[DeckInfo.SlotCount];
    public readonly GameObject?[] m_CurSetCostumObj = new GameObject?[DeckInfo.SlotCount];
    public UiPanel? m_ParentPanel;
    public UiSprite? m_BgSprite;

    private bool _panelLooked;

    /// <summary>Rebuilds the character from the set: every part is made anew.</summary>
    public void SetCostume(DeckInfo deck)
    {
        UI_IDManager.ClearSubObj(gameObject);
        Array.Clear(m_CurSetItemTable);
        Array.Clear(m_CurSetCostumObj);
        UpdateCharCostume(deck);
    }

    /// <summary>Brings the character in line with the set, touching only the slots that changed.</summary>
    public void UpdateCharCostume(DeckInfo deck)
    {
        if (!_panelLooked)
        {
            _panelLooked = true;
            m_ParentPanel = gameObject.Parent?.GetComponentInParent<UiPanel>();
        }
        var costume = deck.m_CostumeIndex;
        // Item 1 in slot 5 goes only with item 19 in slot 4; the set itself is corrected.
        if (costume.Length > 5 && costume[4] != 19 && costume[5] == 1) costume[5] = -1;

        for (var i = 0; i < costume.Length && i < DeckInfo.SlotCount; i++)
        {
            var v = costume[i];
            if (v == -1)
            {
                if (m_CurSetCostumObj[i] is { } gone)
                {
                    m_CurSetItemTable[i] = null;
                    gone.Destroy();
                    m_CurSetCostumObj[i] = null;
                }
                continue;
            }
            if (m_CurSetItemTable[i] is { } shown)
            {
                if (shown.index == v) continue;
                m_CurSetItemTable[i] = null;
                m_CurSetCostumObj[i]?.Destroy();
                m_CurSetCostumObj[i] = null;
            }
            var item = Main.m_GameTableManager.Find_ITM_Table(v);
            m_CurSetItemTable[i] = item;
            if (item is null) continue; // an index the table lacks shows nothing
            if (i == BackgroundSlot)
            {
                if (m_BgSprite is not null) m_BgSprite.spriteName = item.ResourceFileName;
                continue;
            }
            m_CurSetCostumObj[i] = MakePart(item);
        }
        GetComponent<RenderCache>()?.Changed();
    }

    private GameObject? MakePart(ItemTable item)
    {
        var part = Scene.Service<LayoutLibrary>().Instantiate(item.ResourceFileName);
        if (part is null)
        {
            Scene.Log.Error($"no part template \"{item.ResourceFileName}\" for item {item.index}");
            return null;
        }
        part.Layer = gameObject.Layer;
        part.transform.localPosition = default;
        part.transform.localRotation = 0;
        part.transform.localScale = System.Numerics.Vector3.One;
        Scene.Add(part, gameObject);
        // Parts draw above the widgets of the panel the character stands in.
        if (m_ParentPanel is not null)
            foreach (var r in part.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                r.sortingOrder += m_ParentPanel.sortingOrder + 2;
        return part;
    }
}
