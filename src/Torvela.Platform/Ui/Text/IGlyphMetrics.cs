namespace Torvela.Platform.Ui.Text;

/// <summary>How wide glyphs are and how tall a line is, in pixels at a given pixel size.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/>.</summary>
    float Advance(int codepoint, int pixelSize, bool bold);

    /// <summary>The height of one line before the label's line spacing is applied.</summary>
    float LineHeight(int pixelSize, bool bold);
}
