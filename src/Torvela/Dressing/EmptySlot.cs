using Torvela.Core;

namespace Torvela.Dressing;

/// <summary>The take-off cell of the item list: its slot goes back to the default costume.</summary>
public sealed class EmptySlot : PoolSlot
{
    public void ClickBtn()
    {
        var room = Main.m_SelectCharWindow;
        if (!room.m_isVisible) return;
        room.ClickItem(null);
        if (room.m_pCurCAT is { } category) room.m_LastClickItemSlot[category.m_Index] = null;
    }
}
