using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>Writing a label that a layout may leave out.</summary>
public static class LabelText
{
    public static void Set(UiLabel? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
