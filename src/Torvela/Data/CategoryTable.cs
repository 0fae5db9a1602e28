using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One item category; its key is also its costume slot.</summary>
public sealed class CategoryTable
{
    public const int FieldCount = 6;

    public int m_Index;
    public string m_Name = "";
    public string m_BackSpriteName = "";
    public string m_FrontSpriteName = "";
    public int m_isShow;

    /// <summary>The number that items carry in their Category field.</summary>
    public int m_CategoryIndex;

    public static CategoryTable Read(string[] f) => new()
    {
        m_Index = TableText.Int(f[0]),
        m_Name = f[1],
        m_BackSpriteName = f[2],
        m_FrontSpriteName = f[3],
        m_isShow = TableText.Int(f[4]),
        m_CategoryIndex = TableText.Int(f[5]),
    };
}
