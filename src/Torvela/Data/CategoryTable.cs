using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One item category; its key is also its costume slot.</summary>
public sealed class CategoryTable
{
    public const int FieldCount = CategoryRow.FieldCount;

    public int m_Index;
    public string m_Name = "";
    public string m_BackSpriteName = "";
    public string m_FrontSpriteName = "";
    public int m_isShow;

    /// <summary>The number that items carry in their Category field.</summary>
    public int m_CategoryIndex;

    public static CategoryTable Read(string[] f)
    {
        var row = CategoryRow.Read(f);
        return new()
        {
            m_Index = row.Index,
            m_Name = row.Name,
            m_BackSpriteName = row.BackSprite,
            m_FrontSpriteName = row.FrontSprite,
            m_isShow = row.Show,
            m_CategoryIndex = row.CategoryIndex,
        };
    }
}
