namespace Torvela.Platform.Ui;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

public enum TextOverflow
{
    /// <summary>Wraps at the width and shrinks the font until the text fits the height.</summary>
    Shrink,

    /// <summary>Wraps at the width; lines past the height are cut.</summary>
    Clamp,

    /// <summary>One line, as wide as it needs.</summary>
    Free,
}

/// <summary>Text in a rectangle, with the [RRGGBB]text[-] colour markup.</summary>
public sealed class UiLabel : Widget
{
    private string _text = "";

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in design units.</summary>
    public int fontSize { get; set; } = 22;
    public bool bold { get; set; }
    public TextAlignment alignment { get; set; } = TextAlignment.Center;
    public VerticalAlignment verticalAlignment { get; set; } = VerticalAlignment.Middle;
    public TextOverflow overflow { get; set; } = TextOverflow.Shrink;
    public float lineSpacing { get; set; } = 1.2f;

    /// <summary>When false the brackets of the colour markup are shown as written.</summary>
    public bool supportMarkup { get; set; } = true;

    /// <summary>
    /// Shows the text as a player typed it, for names and other texts from players: no colour
    /// markup, control characters dropped, one line at the asked size whatever the overflow, and
    /// cut with "…" when it is wider than the label.
    /// </summary>
    public bool plainText { get; set; }

    /// <summary>An outline colour, or null for none.</summary>
    public Color4? outline { get; set; }

    public UiLabel()
    {
        width = 200;
        height = 40;
    }
}
