using Torvela.Data;
using Torvela.Platform.Scene;

namespace Torvela.Dressing;

/// <summary>The widget that shows one item in a list (follows with the item lists).</summary>
public sealed class ItemListSlot : Component
{
    public ItemTable? m_pItemTable;

    public void SetData(ItemTable item) => m_pItemTable = item;
}
