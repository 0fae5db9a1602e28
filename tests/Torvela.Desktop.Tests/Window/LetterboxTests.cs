using System.Numerics;
using Torvela.Desktop.Window;

namespace Torvela.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1280, 1000, 1f, 0f, 140f)]     // bars above and below
    [InlineData(1920, 720, 1f, 320f, 0f)]      // bars left and right
    [InlineData(640, 640, 0.5f, 0f, 140f)]
    public void The_design_screen_fits_the_window_keeping_its_shape(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);

        // the design screen's corners land on the viewport's corners, and pointer positions map back
        Assert.Equal(new Vector2(ox, oy), box.ToWindow(new Vector2(-640, 360)));
        Assert.Equal(new Vector2(ox + 1280 * scale, oy + 720 * scale), box.ToWindow(new Vector2(640, -360)));
        var world = new Vector2(123, -45);
        var screen = box.ToDesignScreen(box.ToWindow(world));
        Assert.Equal(640 + 123, screen.X, 3);
        Assert.Equal(360 + 45, screen.Y, 3);
    }
}
