/*
 * Holds one line of the store table, which GameTableManager.Find_STO_Table looks up by m_Index.
 */
using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One town store and the category tabs it shows.</summary>
public sealed class StoreTable
{
    public const int FieldCount = 5;

    public int m_Index;
    public string[] m_StoreName = ["", ""];
    /// <summary>
    /// Comes from a single field holding a comma list: "1,2,5" gives three entries.
    /// </summary>
    public int[] m_ShowCategory = [];
    public string m_ImageFileName = "";

    public static StoreTable Read(string[] f) => new()
    {
        m_Index = TableText.Int(f[0]),
        m_StoreName = [f[1], f[2]],
        m_ShowCategory = TableText.DotSplit(f[3]),
        m_ImageFileName = f[4],
    };
}
