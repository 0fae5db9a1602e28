using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>
/// Orders the parts of walking characters against each other: every part gets one sorting order,
/// and each frame its depth follows the character's height on screen (lower stands in front) and,
/// within the character, the part's earlier sorting order.
/// </summary>
public sealed class InGUICharSortingController_Lobby : Component
{
    public readonly List<SpriteRenderer> m_pSpriteRenderer = new();
    public readonly List<int> m_pSpriteRendererDefaultSortingOrder = new();
    public int m_CharMinSortOrder;
    public bool m_isStop;
    public UiPanel? m_pParentPanel;

    /// <summary>Orders added to every part: the player's own character stands in front of all others.</summary>
    public int m_SortingLift;

    /// <summary>The node whose vertical position orders the character; set in the layout.</summary>
    public GameObject? m_MyTransform;

    private bool _panelLooked, _initialised;

    public void Init()
    {
        m_isStop = false;
        if (!_panelLooked)
        {
            _panelLooked = true;
            m_pParentPanel = gameObject.Parent?.GetComponentInParent<UiPanel>();
        }
        m_CharMinSortOrder = (m_pParentPanel?.sortingOrder ?? 0) + 1;
        m_pSpriteRenderer.Clear();
        m_pSpriteRendererDefaultSortingOrder.Clear();
        foreach (var r in gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            m_pSpriteRenderer.Add(r);
            m_pSpriteRendererDefaultSortingOrder.Add(r.sortingOrder + 10);
            r.sortingOrder = m_CharMinSortOrder + 2 + m_SortingLift;
            r.sortingLayerName = "Default";
        }
        _initialised = true;
        GetComponent<RenderCache>()?.Changed();
    }

    public void Stop() => m_isStop = true;

    protected override void LateUpdate()
    {
        if (m_isStop || !_initialised || m_MyTransform is null) return;
        var a = (int)(m_MyTransform.transform.localPosition.Y * -10f);
        for (var i = 0; i < m_pSpriteRenderer.Count; i++)
        {
            var r = m_pSpriteRenderer[i];
            if (r.IsDestroyed) continue;
            var p = r.transform.position;
            r.transform.position = p with { Z = -(float)(a + m_pSpriteRendererDefaultSortingOrder[i]) / 1000f };
        }
    }
}
