/*
 * Draws through a real window to check that WindowHost leaves out frames in which nothing changed,
 * and that a screenshot asked for in such a pause is still complete. Both tests build the same
 * page and card with Scene and push them through Frame, which steps the scene and then hands its
 * roots to DrawFrame. The first test watches the DrawnFrames counter; the second reads pixels back
 * from the saved picture. With no display available they return early, and the host is disposed in
 * a finally block.
 */
using System.Numerics;
using Raylib_cs;
using Torvela.App;
using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Tweens;
using Torvela.Platform.Ui;
using Color4 = Torvela.Platform.Ui.Color4;

namespace Torvela.Desktop.Tests.Window;

/// <summary>
/// xunit does not run tests of one collection in parallel. RenderTests carries the same collection
/// name, so their windows are never open at the same time.
/// </summary>
[Collection("window")]
public class IdleFrameTests
{
    private static readonly DateTime Start = new(2026, 1, 1);

    // A white page and a red card on it.
    private static (SceneWorld scene, UiSprite card) Scene()
    {
        var scene = new SceneWorld(new Logger(), Start);
        var root = new GameObject("root");
        root.AddComponent<UiPanel>();
        var page = new GameObject("page");
        page.SetParent(root);
        // Depth -1 puts the page behind the card, which keeps its default depth.
        var p = page.AddComponent<UiSprite>();
        (p.spriteName, p.width, p.height, p.depth) = ("white", 1280, 720, -1);
        var cardObject = new GameObject("card");
        cardObject.SetParent(root);
        var card = cardObject.AddComponent<UiSprite>();
        (card.spriteName, card.width, card.height, card.color) = ("white", 200, 100, new Color4(1, 0, 0));
        scene.Add(root);
        return (scene, card);
    }

    private static void Frame(WindowHost host, SceneWorld scene)
    {
        // The date handed in is Start plus the scene clock's time before this step, so it depends
        // on the number of frames run and not on the real time.
        scene.Step(1 / 30f, Start + TimeSpan.FromSeconds(scene.Clock.time));
        host.DrawFrame(scene.Roots, Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    [Fact]
    public void Only_frames_whose_look_changed_are_drawn_and_animation_draws_every_frame()
    {
        if (!Text.Display.Available) return;
        var (scene, card) = Scene();
        var host = new WindowHost(FolderResources.BesideProgram(), new GameSettings(), new Logger());
        try
        {
            Raylib.SetWindowSize(1280, 720);
            Frame(host, scene); // the window's first frame, and any the resize brings
            Frame(host, scene);
            // Taken as the baseline once the start-up frames are over; the later counts are
            // measured against it.
            var drawn = host.DrawnFrames;
            for (var i = 0; i < 5; i++) Frame(host, scene);
            Assert.Equal(drawn, host.DrawnFrames);

            // One move is one change of look: the next frame is drawn, and the one after it, with
            // the card at rest, is not.
            card.transform.localPosition = new Vector3(10, 0, 0);
            Frame(host, scene);
            Assert.Equal(drawn + 1, host.DrawnFrames);
            Frame(host, scene);
            Assert.Equal(drawn + 1, host.DrawnFrames);

            // A tween of 10 frames: each of them drawn, then idle again.
            scene.Tweens.Value(card.gameObject, 1, 0, 10 / 30f, Ease.Linear, v => card.alpha = v);
            // At 1/30 s a step, 14 frames outlast the tween of 10/30 s by four. If the idle ones
            // were drawn too, the count would be 14, outside the range, which allows one frame
            // beyond the ten.
            for (var i = 0; i < 14; i++) Frame(host, scene);
            Assert.InRange(host.DrawnFrames - (drawn + 1), 10, 11);
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void A_screenshot_asked_for_while_nothing_changes_holds_the_whole_picture()
    {
        if (!Text.Display.Available) return;
        var (scene, _) = Scene();
        var folder = Directory.CreateTempSubdirectory("torvela-idle-shot-").FullName;
        var host = new WindowHost(FolderResources.BesideProgram(), new GameSettings(), new Logger());
        try
        {
            Raylib.SetWindowSize(1280, 720);
            // Five frames bring the host to rest, so the frame after the request has no change of
            // its own to draw.
            for (var i = 0; i < 5; i++) Frame(host, scene);
            var path = Path.Combine(folder, "idle.png");
            // The request must come before Frame, since the picture file is loaded right after
            // that single frame.
            host.ShotStep(new ScriptStep("steps.txt", 1, "shot", [path]));
            Frame(host, scene);

            var image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                // The 200 x 100 card in the middle covers pixels 540 to 740 across and 310 to 410
                // down, so (640, 360) lies on it and (100, 100) on the bare page.
                Assert.Equal(new Color(255, 0, 0, 255), Raylib.GetImageColor(image, 640, 360));
                Assert.Equal(new Color(255, 255, 255, 255), Raylib.GetImageColor(image, 100, 100));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
