using Raylib_cs;
using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Platform.Scene;

namespace Torvela.Desktop.Tests.Window;

/// <summary>A frame of the test's window: drawn by a renderer, and read back as its pixels.</summary>
internal static class WindowFrame
{
    /// <summary>Draws <paramref name="roots"/> on black and returns the window's pixels, RGBA from the top row.</summary>
    public static byte[] Draw(SceneRenderer renderer, IReadOnlyList<GameObject> roots, Letterbox box, bool pictures = true)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(roots, box, pictures);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return Pixels(image);
    }

    /// <summary>The image's pixels, RGBA; the image is released.</summary>
    public static unsafe byte[] Pixels(Image image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        return px;
    }
}
