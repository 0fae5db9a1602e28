using Torvela.Platform.Io;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>Without a window nothing is drawn: renders give a transparent picture of the asked size.</summary>
public sealed class BlankOffscreenRenderer : IOffscreenRenderer
{
    public int Renders { get; private set; }

    /// <summary>Runs at every render with the tree and the size asked, so a test can look at the scene as it is drawn.</summary>
    public Action<GameObject, int, int>? OnRender { get; set; }

    public Picture Render(GameObject root, int width, int height)
    {
        Renders++;
        OnRender?.Invoke(root, width, height);
        return new Picture(width, height);
    }

    public byte[] EncodePng(Picture picture, params (string Keyword, string Text)[] text) => PngCodec.Encode(picture, text);
}
