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

    /// <summary>Reads a costume string of exactly <see cref="SlotCount"/> slots, each -1 or an item index.</summary>
    public static bool TryRead(string text, out int[] slots)
    {
        var pieces = text.Split(',');
        slots = new int[SlotCount];
        if (pieces.Length != SlotCount) return false;
        for (var i = 0; i < SlotCount; i++)
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out slots[i]) || slots[i] < -1)
                return false;
        return true;
    }
}
