using Torvela.Core;
using Torvela.Platform.Layout;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>
/// One list of a window: its drawing panel, scroll view, grid, slot template, slot pool and
/// refresh timer. Slots are pooled: never destroyed, handed out again in pool order after a
/// clear, and copied from the template only when the list grows. A rebuild arms the deferred
/// refresh, which a tenth of a second later redraws the list and scrolls it back to its start.
/// </summary>
public sealed class SlotList<T> where T : PoolSlot
{
    public const float Parked = 1_000_000_000f;
    public const float RefreshDelay = 0.1f;

    public UiPanel? m_UIScrollViewPanel;
    public UiScrollView? m_UIScrollView;
    public UiGrid? m_Grid;
    public GameObject? m_SlotTemplate;
    public readonly List<T> m_SlotList = new();
    public float m_UpdateInvenLefeTime = Parked;

    private readonly bool _vertical;

    public SlotList(bool vertical) => _vertical = vertical;

    /// <summary>Binds the list by the UI IDs of its scroll view (with its panel), grid and slot template, and hides the template.</summary>
    public void Bind(int scrollViewId, int gridId, int templateId)
    {
        m_UIScrollView = UI_IDManager.FindInID<UiScrollView>(scrollViewId);
        m_UIScrollViewPanel = UI_IDManager.FindInID<UiPanel>(scrollViewId);
        m_Grid = UI_IDManager.FindInID<UiGrid>(gridId);
        m_SlotTemplate = UI_IDManager.FindObject(templateId);
        m_SlotTemplate?.SetActive(false);
    }

    /// <summary>The first free slot of the pool, or a new copy of the template when all are in use.</summary>
    public T? GetEmptySlot()
    {
        foreach (var slot in m_SlotList)
        {
            if (slot.m_isUse) continue;
            slot.m_isUse = true;
            slot.gameObject.SetActive(true);
            return slot;
        }
        if (m_SlotTemplate is null || m_Grid is null) return null;
        var scene = m_Grid.Scene;
        var copy = scene.Service<LayoutLibrary>().InstantiateLike(m_SlotTemplate);
        if (copy is null)
        {
            scene.Log.Error($"slot template '{m_SlotTemplate.Name}' was not built from a packaged template");
            return null;
        }
        copy.Layer = m_Grid.gameObject.Layer;
        // A copy draws and clips with the list's own panel.
        if (copy.GetComponent<UiPanel>() is { } own) copy.RemoveComponent(own);
        copy.SetActive(true);
        scene.Add(copy, m_Grid.gameObject);
        var created = copy.GetComponent<T>();
        if (created is null)
        {
            scene.Log.Error($"slot template '{m_SlotTemplate.Name}' has no {typeof(T).Name}");
            copy.Destroy();
            return null;
        }
        created.m_isUse = true;
        m_SlotList.Add(created);
        return created;
    }

    /// <summary>Frees every slot and hides it; nothing is destroyed.</summary>
    public void ClearList()
    {
        foreach (var slot in m_SlotList)
        {
            if (!slot.m_isUse) continue;
            slot.m_isUse = false;
            slot.gameObject.SetActive(false);
        }
    }

    /// <summary>Lays the grid out again and arms the deferred refresh, <paramref name="delay"/> seconds from now.</summary>
    public void Rebuilt(bool refresh = true, float delay = RefreshDelay)
    {
        m_Grid?.Reposition();
        if (refresh) m_UpdateInvenLefeTime = delay;
    }

    /// <summary>The deferred refresh; runs every frame.</summary>
    public void Update(float deltaTime)
    {
        m_UpdateInvenLefeTime -= deltaTime;
        if (m_UpdateInvenLefeTime >= 0) return;
        m_UpdateInvenLefeTime = Parked;
        if (m_UIScrollViewPanel is not null)
        {
            m_UIScrollViewPanel.alpha = 0.999f;
            m_UIScrollViewPanel.alpha = 1f;
        }
        if (m_UIScrollView is null) return;
        var bar = _vertical ? m_UIScrollView.verticalScrollBar : m_UIScrollView.horizontalScrollBar;
        if (bar is not null)
        {
            bar.value = 0.01f;
            bar.value = 0f;
        }
        m_UIScrollView.ResetPosition();
        if (bar is not null) bar.value = 0f;
    }
}
