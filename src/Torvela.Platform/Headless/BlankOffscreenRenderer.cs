using Torvela.Platform.Io;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>Without a window nothing is drawn: renders give a transparent picture of the asked size.</summary>
public sealed class BlankOffscreenRenderer : IOffscreenRenderer
{
    public int Renders { get; private set; }

    public Picture Render(GameObject root, int width, int height)
    {
        Renders++;
        return new Picture(width, height);
    }

    public byte[] EncodePng(Picture picture) => PngEncoder.Encode(picture);
}
