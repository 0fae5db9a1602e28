using System.Globalization;
using System.Text;

namespace Torvela.Protocol;

/// <summary>
/// The costume string: the item index of each of the 20 costume slots in slot order, -1 for an
/// empty slot, joined by ",".
/// </summary>
public static class CostumeText
{
    public const int SlotCount = 20;

    public static string Write(int[] costume)
    {
        var sb = new StringBuilder(costume.Length * 4);
        for (var i = 0; i < costume.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(costume[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a costume string of exactly <see cref="SlotCount"/> entries, each -1 (empty) or an
    /// item index as a 32-bit whole number. Anything else gives false and no costume.
    /// </summary>
    public static bool TryRead(string? text, out int[] costume)
    {
        costume = [];
        if (text is null) return false;
        var read = new int[SlotCount];
        var at = 0;
        foreach (var range in text.AsSpan().Split(','))
        {
            if (at == read.Length) return false;
            if (!int.TryParse(text.AsSpan()[range], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < -1)
                return false;
            read[at++] = v;
        }
        if (at != read.Length) return false;
        costume = read;
        return true;
    }
}
