/*
 * Holds one line of the sound table, which GameTableManager keeps in m_SDT and searches by file
 * name.
 */
using Torvela.Protocol;

namespace Torvela.Data;

/// <summary>One sound, asked for by its file name.</summary>
public sealed class SoundDataTable
{
    /// <summary>
    /// Read takes f[0] to f[3]; a further column must raise this count.
    /// </summary>
    public const int FieldCount = 4;

    public int m_iIndex;
    public string m_SoundFileName = "";
    public int m_isBGM;
    public float m_fDefaultVolume;

    public static SoundDataTable Read(string[] f) => new()
    {
        m_iIndex = TableText.Int(f[0]),
        m_SoundFileName = f[1],
        m_isBGM = TableText.Int(f[2]),
        m_fDefaultVolume = TableText.Real(f[3]),
    };
}
