using System.Numerics;
using Torvela.Core;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Dressing;

/// <summary>
/// An arrow at one end of a strip of tabs that scrolls: shown while more tabs lie beyond that end,
/// and a touch on it brings the next tab in.
/// </summary>
public sealed class TabScrollHint : GameComponent
{
    /// <summary>The strip; set in the layout.</summary>
    public UiScrollView? m_ScrollView;

    /// <summary>-1: the start (left) end; 1: the far (right) end.</summary>
    public int m_Direction = 1;

    /// <summary>How far a touch scrolls: one tab cell.</summary>
    public float m_Step = 86;

    /// <summary>The arrow itself, hidden while nothing lies beyond its end.</summary>
    public GameObject? m_Arrow;

    /// <summary>Whether tabs lie beyond this end of the strip.</summary>
    public bool MoreBeyond
    {
        get
        {
            if (m_ScrollView?.ContentBounds() is not { } b) return false;
            var (x0, _, x1, _) = m_ScrollView.Panel.ClipRect;
            // Half a unit of slack: a strip scrolled right to its end must read as at the end.
            return m_Direction > 0 ? b.x1 > x1 + 0.5f : b.x0 < x0 - 0.5f;
        }
    }

    protected override void LateUpdate()
    {
        if (m_Arrow is null) return;
        var more = MoreBeyond;
        if (m_Arrow.activeSelf != more) m_Arrow.SetActive(more);
    }

    public void Click()
    {
        if (m_ScrollView is null || !MoreBeyond) return;
        m_ScrollView.Drag(new Vector2(-m_Direction * m_Step, 0));
    }
}
