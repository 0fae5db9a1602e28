using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>Writing a label that a layout may leave out.</summary>
public static class LabelText
{
    public static void Set(UiLabel? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>
    /// A text a player typed (a nickname, a chat line), drawn as typed: its brackets never turn
    /// into colour, and it stays on one line.
    /// </summary>
    public static void SetPlayerText(UiLabel? label, string text)
    {
        if (label is null) return;
        label.plainText = true;
        label.text = text;
    }
}
