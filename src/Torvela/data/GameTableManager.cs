using Torvela.Core;

namespace Torvela.Data;

/// <summary>
/// The packaged game tables and their look-ups. Loaded when the manager starts, before the first
/// frame. (Only the text access and the item look-up exist so far; the tables follow.)
/// </summary>
public sealed class GameTableManager : GameComponent
{
    public ItemTable?[] m_ITM = [];

    /// <summary>The packaged text resource of that name, or null.</summary>
    public string? LoadTextResource(string name) => Platform.Resources.LoadText(name);

    /// <summary>The item whose key is <paramref name="index"/>, or null.</summary>
    public ItemTable? FindItem(int index)
    {
        foreach (var item in m_ITM) if (item is not null && item.index == index) return item;
        return null;
    }
}
