using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Desktop.Tests.Window;

[Collection("window")]
public class SlicedSpriteTests
{
    // The message box's pill: lower than its picture, so the nine slices must shrink their corners.
    private const float PillWidth = 230, PillHeight = 76;

    private static GameObject Page()
    {
        var root = new GameObject("root");
        root.AddComponent<UiPanel>();
        var page = new GameObject("page");
        page.SetParent(root);
        var white = page.AddComponent<UiSprite>();
        white.spriteName = "white";
        white.width = 1280;
        white.height = 720;
        white.depth = -10;
        var pill = new GameObject("pill");
        pill.SetParent(root);
        var sprite = pill.AddComponent<UiSprite>();
        sprite.spriteName = "btn_pink";
        sprite.type = SpriteType.Sliced;
        sprite.width = PillWidth;
        sprite.height = PillHeight;
        return root;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_pill_button_has_nothing_beyond_its_ends(int width, int height)
    {
        if (!Text.Display.Available) return; // run by ./test under a virtual screen

        var log = new Logger();
        var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
        var root = scene.Add(Page());
        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        try
        {
            scene.Step(1 / 30f, new DateTime(2026, 1, 1));
            // The second drawing samples the atlas's smaller copies, made while the first was drawn.
            var offscreen = new RaylibOffscreen(() => host.Renderer);
            offscreen.Render(root, width, height);
            var picture = offscreen.Render(root, width, height);
            var unit = width / 1280f;
            (byte R, byte G, byte B, byte A) At(float x, float y) => picture.GetPixel((int)(width / 2f + x * unit), (int)(height / 2f - y * unit));

            // Round the middle of either end, where the outline runs upright, only the faint soft
            // shadow lies between the outline (a few units inside the widget's edge) and the page.
            for (var y = -6f; y <= 6; y += 0.5f)
                for (var past = -2f; past <= 30; past += 0.5f)
                    foreach (var x in new[] { -PillWidth / 2 - past, PillWidth / 2 + past })
                    {
                        var p = At(x, y);
                        Assert.True(p.R > 232 && p.G > 232 && p.B > 232, $"{p} at ({x}, {y}) beyond the pill at {width}x{height}");
                    }

            // The pill itself is drawn, pink, end to end.
            foreach (var x in new[] { -PillWidth / 2 + 12, 0, PillWidth / 2 - 12 })
            {
                var p = At(x, -8);
                Assert.True(p.R > 200 && p.G < 190, $"{p} at ({x}, -8) is not the pill at {width}x{height}");
            }
        }
        finally
        {
            host.Dispose();
        }
    }
}
