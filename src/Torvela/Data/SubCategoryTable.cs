/*
 * Holds one line of the sub-category table, which GameTableManager loads last, so a failure in an
 * earlier table leaves m_SCA unfilled.
 */
using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One item sub-category, under a category.</summary>
public sealed class SubCategoryTable
{
    public const int FieldCount = 6;

    public int m_Index;
    public string m_Name = "";
    public string m_BackSpriteName = "";
    public string m_FrontSpriteName = "";
    public int m_isShow;

    /// <summary>The m_CategoryIndex of its category.</summary>
    public int m_MainCatIndex;

    /// <summary>
    /// Fields go by position, f[0] to f[5], so a column moved in the table must move here too.
    /// </summary>
    public static SubCategoryTable Read(string[] f) => new()
    {
        m_Index = TableText.Int(f[0]),
        m_Name = f[1],
        m_BackSpriteName = f[2],
        m_FrontSpriteName = f[3],
        m_isShow = TableText.Int(f[4]),
        m_MainCatIndex = TableText.Int(f[5]),
    };
}
