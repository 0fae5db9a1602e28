/*
 * Draws small scenes built in code and checks the colours of chosen pixels, once in a real window
 * and once in an off-screen picture. Obj and With assemble the object trees; the first test steps
 * and draws its scene three times and hands the last screenshot to Check, while the second renders
 * its root straight to a picture. Positions are in design units, 1280 by 720 with the origin at
 * the centre and y upwards. Without a display both tests return early and count as passed.
 */
using System.Numerics;
using Raylib_cs;
using Torvela.Desktop.Render;
using Torvela.Desktop.Text;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Color4 = Torvela.Platform.Ui.Color4;

namespace Torvela.Desktop.Tests.Window;

[Collection("window")]
public class RenderTests
{
    private static readonly Color4 Red = new(1, 0, 0), Blue = new(0, 0, 1), Green = new(0, 1, 0), Ink = new(0.1f, 0.1f, 0.1f);

    private static GameObject Obj(string name, GameObject? parent, float x, float y)
    {
        var o = new GameObject(name);
        if (parent is not null) o.SetParent(parent);
        o.transform.localPosition = new Vector3(x, y, 0);
        return o;
    }

    private static T With<T>(GameObject o, Action<T> set) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        set(c);
        return c;
    }

    // A white page; two labels; a low and a high panel that overlap; a scroll view that clips a big green sheet.
    private static GameObject Layout()
    {
        var root = Obj("root", null, 0, 0);
        With<UiPanel>(root, _ => { });
        // The frame is cleared to black, which Dark would count as ink; this page covers the whole
        // design screen, so empty places read as white.
        With<UiSprite>(Obj("page", root, 0, 0), s => { s.spriteName = "white"; s.width = 1280; s.height = 720; s.depth = -10; });
        With<UiLabel>(Obj("korean", root, -340, 250), l => { l.text = "안녕하세요 토벨라"; l.fontSize = 40; l.width = 500; l.height = 70; l.color = Ink; });
        With<UiLabel>(Obj("english", root, -340, 150), l => { l.text = "Hello Torvela"; l.fontSize = 40; l.width = 500; l.height = 70; l.color = Ink; });

        var low = Obj("low", root, 0, 0);
        With<UiPanel>(low, p => p.depth = 1);
        With<UiSprite>(Obj("red", low, 300, 200), s => { s.spriteName = "white"; s.color = Red; s.width = 300; s.height = 200; s.depth = 50; });
        var high = Obj("high", root, 0, 0);
        With<UiPanel>(high, p => p.depth = 2);
        With<UiSprite>(Obj("blue", high, 300, 200), s => { s.spriteName = "white"; s.color = Blue; s.width = 150; s.height = 100; });

        var view = Obj("view", root, 0, -200);
        With<UiPanel>(view, p => { p.depth = 3; p.clipping = Clipping.Clip; p.clipSize = new Vector2(200, 100); });
        With<UiScrollView>(view, _ => { });
        With<UiSprite>(Obj("sheet", view, 0, 0), s => { s.spriteName = "white"; s.color = Green; s.width = 800; s.height = 300; });
        return root;
    }

    [Fact]
    public void Labels_panels_and_clipping_show_on_screen()
    {
        if (!Text.Display.Available) return; // run by ./test under a virtual screen

        var log = new Logger();
        var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
        var root = scene.Add(Layout());
        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        Image shot;
        try
        {
            // At 1280 by 720 the letterbox has scale 1 and no bars, so one design unit is one
            // pixel, as At in Check takes for granted.
            Raylib.SetWindowSize(1280, 720);
            for (var i = 0; i < 3; i++)
            {
                scene.Step(1 / 30f, new DateTime(2026, 1, 1));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                host.Renderer.Draw(scene.Roots, Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                // Raylib batches its quads: without this flush the last ones could be missing from
                // the screenshot, which must itself be taken before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                if (i < 2) Raylib.UnloadImage(shot);
                else Check(shot);
            }
        }
        finally
        {
            host.Dispose();
        }
    }

    private static unsafe void Check(Image image)
    {
        try
        {
            Assert.Equal(1280, image.Width);
            // At counts on four bytes a pixel. The conversion may replace the buffer of this copy
            // of the struct, so the finally block here frees it and the caller must not use its
            // own copy again.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            (byte r, byte g, byte b) At(float wx, float wy)
            {
                // For example (300, 200) becomes column 940 and row 160, so its bytes start at
                // (160 * 1280 + 940) * 4 = 822960.
                var x = (int)(wx + 640);
                var y = (int)(360 - wy);
                var i = (y * image.Width + x) * 4;
                return (px[i], px[i + 1], px[i + 2]);
            }
            // Samples once per unit, upper bounds left out. Ink at 0.1 is about 26 in each
            // channel, well below 110; the page's white never counts.
            int Dark(float x0, float y0, float x1, float y1)
            {
                var n = 0;
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        var (r, g, b) = At(x, y);
                        if (r < 110 && g < 110 && b < 110) n++;
                    }
                return n;
            }

            // glyphs where the labels are, and nothing dark around them
            Assert.True(Dark(-590, 215, -90, 285) > 200, "no Korean glyphs drawn");
            Assert.True(Dark(-590, 115, -90, 185) > 200, "no English glyphs drawn");
            // The label boxes reach from y 215 to 285 and from 115 to 185; these bands lie just
            // above the upper and just below the lower.
            Assert.Equal(0, Dark(-590, 300, -90, 340));
            Assert.Equal(0, Dark(-590, 50, -90, 100));

            // the higher panel covers the lower one, even though its widget's depth is lower
            Assert.Equal((0, 0, 255), At(300, 200));
            // Blue starts at x 225 and red at 150, so x 180 lies on red alone.
            Assert.Equal((255, 0, 0), At(300 - 120, 200));

            // the big sheet shows only inside the clip area
            Assert.Equal((0, 255, 0), At(0, -200));
            // The clip area spans x -100 to 100 and y -250 to -150, so this point is five units
            // inside its corner; the white points after it are outside, though still within the
            // sheet.
            Assert.Equal((0, 255, 0), At(95, -245));
            Assert.Equal((255, 255, 255), At(110, -200));
            Assert.Equal((255, 255, 255), At(0, -260));
            Assert.Equal((255, 255, 255), At(-300, -200));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void An_off_screen_picture_comes_back_right_side_up_and_at_its_size()
    {
        if (!Text.Display.Available) return;

        var log = new Logger();
        var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
        var root = Obj("root", null, 0, 0);
        With<UiPanel>(root, _ => { });
        With<UiSprite>(Obj("top", root, 0, 180), s => { s.spriteName = "white"; s.color = Red; s.width = 1280; s.height = 360; });
        With<UiSprite>(Obj("bottom", root, 0, -180), s => { s.spriteName = "white"; s.color = Blue; s.width = 1280; s.height = 360; });
        scene.Add(root);
        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        try
        {
            var picture = new RaylibOffscreen(() => host.Renderer).Render(root, 320, 180);
            Assert.Equal((320, 180), (picture.Width, picture.Height));
            // Red fills the upper half and blue the lower, meeting at row 90; with its rows
            // reversed the picture would be blue at row 20.
            Assert.Equal((255, 0, 0, 255), ((int, int, int, int))picture.GetPixel(160, 20));
            Assert.Equal((0, 0, 255, 255), ((int, int, int, int))picture.GetPixel(160, 160));
        }
        finally
        {
            host.Dispose();
        }
    }
}
