using System.Globalization;
using System.Text;

namespace Torvela.Dressing;

/// <summary>The costume string: every slot's item index in slot order, joined by ",".</summary>
public static class CostumeText
{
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
}
