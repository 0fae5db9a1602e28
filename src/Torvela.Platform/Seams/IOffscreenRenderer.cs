using Torvela.Platform.Scene;

namespace Torvela.Platform.Seams;

/// <summary>Draws the UI into an off-screen picture and encodes pictures.</summary>
public interface IOffscreenRenderer
{
    /// <summary>Draws the tree under <paramref name="root"/> once, as the UI camera sees it, into a picture of the given size.</summary>
    Picture Render(GameObject root, int width, int height);

    /// <summary>Encodes a picture as PNG; each (keyword, text) pair goes in as a text chunk, the pixels stay as they are.</summary>
    byte[] EncodePng(Picture picture, params (string Keyword, string Text)[] text);
}
