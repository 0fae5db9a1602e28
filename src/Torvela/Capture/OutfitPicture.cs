using Torvela.Core;
using Torvela.Platform.Io;
using Torvela.Protocol;

namespace Torvela.Capture;

/// <summary>Reads the outfit that a saved or shared picture carries in its text chunk.</summary>
public static class OutfitPicture
{
    public enum Outcome { Outfit, NotPicture, NoOutfit, BadOutfit }

    /// <summary>
    /// The costume in the PNG <paramref name="bytes"/>: 20 slots, each -1 or an item of the tables
    /// whose category is that slot. Anything else says why there is none.
    /// </summary>
    public static Outcome Read(byte[] bytes, out int[] costume)
    {
        costume = [];
        string? text;
        try
        {
            text = PngCodec.ReadText(bytes, CaptureWindow.OutfitKeyword);
        }
        catch (FormatException)
        {
            return Outcome.NotPicture;
        }
        if (text is null) return Outcome.NoOutfit;
        if (!CostumeText.TryRead(text, out var read)) return Outcome.BadOutfit;
        for (var slot = 0; slot < read.Length; slot++)
            if (read[slot] != -1 && SlotOf(read[slot]) != slot) return Outcome.BadOutfit;
        costume = read;
        return Outcome.Outfit;
    }

    /// <summary>The costume slot an item is worn in, or -1 for an item the tables lack.</summary>
    public static int SlotOf(int index) => Main.m_GameTableManager.SlotOfItem(index);

    /// <summary>The player's text for an outcome that puts nothing on.</summary>
    public static string[] Refusal(Outcome outcome) => outcome switch
    {
        Outcome.NotPicture => CaptureTexts.NotPicture,
        Outcome.NoOutfit => CaptureTexts.NoOutfit,
        _ => CaptureTexts.BadOutfit,
    };
}
