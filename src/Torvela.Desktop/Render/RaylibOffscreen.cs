using Raylib_cs;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Desktop.Render;

/// <summary>
/// Draws the UI camera's view of a subtree once into an off-screen target and reads the pixels
/// back, right side up. Needs the window's drawing context, so it runs on the frame loop.
/// </summary>
public sealed class RaylibOffscreen(Func<SceneRenderer?> renderer) : IOffscreenRenderer
{
    public unsafe Picture Render(GameObject root, int width, int height)
    {
        var r = renderer() ?? throw new InvalidOperationException("no window to draw with");
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            r.Draw([root], Letterbox.For(width, height), pictures: false);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render targets come back upside down.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            Raylib.UnloadImage(image);
            return new Picture(width, height, pixels);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public byte[] EncodePng(Picture picture, params (string Keyword, string Text)[] text) => PngCodec.Encode(picture, text);
}
