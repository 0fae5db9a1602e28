/*
 * Checks that a name plate kept as a picture by RenderCache looks the same as one drawn widget by
 * widget, and that the picture is redrawn only when it must be. Same compares the two ways of
 * drawing and counts the redraws. The steps share one scene and one renderer and must stay in
 * order, because each expected count depends on the picture left by the step before.
 */
using System.Numerics;
using Raylib_cs;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Color4 = Torvela.Platform.Ui.Color4;

namespace Torvela.Desktop.Tests.Window;

[Collection("window")]
public class WidgetPictureTests
{
    [Fact]
    public void A_marked_name_plate_looks_as_drawn_moves_without_redrawing_and_is_redrawn_for_a_new_name()
    {
        if (!Text.Display.Available) return;

        var log = new Logger();
        var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
        var root = new GameObject("root");
        root.AddComponent<UiPanel>();
        var page = new GameObject("page");
        page.SetParent(root);
        var paper = page.AddComponent<UiSprite>();
        (paper.spriteName, paper.width, paper.height, paper.color) = ("white", 1280, 720, new Color4(0.6f, 0.8f, 0.7f));
        // The town's plate: a sliced sprite and a bold name over it, half see-through where the
        // slices' edges are, in a panel of its own.
        var plate = new GameObject("plate");
        plate.SetParent(root);
        plate.transform.localPosition = new Vector3(-120, 40, 0);
        plate.AddComponent<UiPanel>().sortingOrder = 10;
        var back = plate.AddComponent<UiSprite>();
        (back.spriteName, back.width, back.height, back.type) = ("lobby_nameplate", 150, 34, SpriteType.Sliced);
        var nameObj = new GameObject("name");
        nameObj.SetParent(plate);
        var name = nameObj.AddComponent<UiLabel>();
        (name.text, name.fontSize, name.bold, name.width, name.height, name.color, name.plainText) =
            ("봄날 Spring", 18, true, 140, 28, new Color4(0.23f, 0.18f, 0.29f, 1), true);
        var cache = plate.AddComponent<RenderCache>();
        scene.Add(root);

        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        try
        {
            Raylib.SetWindowSize(1280, 720);
            scene.Step(1 / 30f, new DateTime(2026, 1, 1));
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            byte[] Shot(bool pictures) => WindowFrame.Draw(host.Renderer, scene.Roots, box, pictures);
            void Same(string when, int redrawn)
            {
                var drawn = Shot(pictures: false);
                // Read after the plain frame, so the difference covers just the two frames with
                // pictures on: 1 means the first drew the picture and the second reused it, 0 that
                // both reused an older one.
                var before = host.Renderer.PicturesDrawn;
                Shot(pictures: true);
                var cached = Shot(pictures: true); // the second time from the kept picture
                Assert.Equal(redrawn, host.Renderer.PicturesDrawn - before);
                var worst = 0;
                // Bytes widen to int before the subtraction, so 10 - 12 gives -2 and counts as 2
                // instead of wrapping round.
                for (var i = 0; i < drawn.Length; i++) worst = Math.Max(worst, Math.Abs(drawn[i] - cached[i]));
                Assert.True(worst <= 2, $"{when}: the plate's picture is off by {worst} in a channel");
            }

            Same("first drawn", 1);
            // Only the position changes, so the kept picture must serve at the new place: no
            // redraw is expected, yet the pixels must still match a plain frame.
            plate.transform.localPosition = new Vector3(210, -75, 0);
            Same("moved", 0);

            // A new name: the kept picture would still say the old one.
            name.text = "Autumn 가을";
            cache.Changed();
            Same("renamed", 1);

            plate.SetActive(false);
            // The plate holds the scene's one RenderCache, so after a frame without it a count of
            // 0 shows that its picture was dropped.
            Shot(pictures: true);
            Assert.Equal(0, host.Renderer.PictureCount);
        }
        finally
        {
            host.Dispose();
        }
    }
}
