/*
 * Checks the pictures the scene renderer keeps for objects with a RenderCache: that they look like
 * the parts drawn one by one, stack in the right order and are redrawn only when needed. Each test
 * builds a scene from Obj and Part, adds its root to a SceneWorld, opens a WindowHost, steps the
 * scene once and then draws frames. Results are read from the pixels or from the renderer's
 * counters. The "window" collection keeps these tests from running beside others that open a
 * window.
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
public class CachedPictureTests
{
    private static GameObject Obj(string name, GameObject? parent, float x, float y)
    {
        var o = new GameObject(name);
        if (parent is not null) o.SetParent(parent);
        // Set after SetParent, so x and y count from the parent and not from the scene's origin.
        o.transform.localPosition = new Vector3(x, y, 0);
        return o;
    }

    private static SpriteRenderer Part(GameObject parent, float x, float y, Color4 colour, float z)
    {
        var o = Obj("part", parent, x, y);
        // The scale makes each part 120 x 160 units, before any scale of its parents.
        o.transform.localScale = new Vector3(60, 80, 1); // the built-in white is 2 x 2
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = "white";
        r.color = colour;
        // Depth is set in world space, after parent and position are in place, so z means the same
        // under any parent. The with expression keeps x and y as they were.
        o.transform.position = o.transform.position with { Z = z };
        return r;
    }

    [Fact]
    public void A_cached_character_looks_as_drawn_follows_its_moves_and_is_redrawn_when_redressed()
    {
        if (!Text.Display.Available) return; // run by ./test under a virtual screen

        var log = new Logger();
        var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
        var root = Obj("root", null, 0, 0);
        root.AddComponent<UiPanel>();
        var page = Obj("page", root, 0, 0).AddComponent<UiSprite>();
        page.spriteName = "white";
        // The page fills the whole 1280 x 720 view, so the see-through parts have a known light
        // colour to blend with.
        page.width = 1280;
        page.height = 720;
        page.color = new Color4(0.9f, 0.95f, 1f);
        // A character of three overlapping parts, the upper two see-through (where a picture
        // blended the wrong way would show), and a plain renderer beside it.
        // Whole pixels: between them a target's rows and the window's can round an edge apart.
        var character = Obj("character", root, -100f, 20f);
        character.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var cache = character.AddComponent<RenderCache>();
        var body = Part(character, 0, 0, new Color4(1, 0, 0), 0.3f);
        Part(character, 30, 20, new Color4(0, 0, 1, 0.5f), 0.2f);
        Part(character, -20, -40, new Color4(0, 0.8f, 0, 0.35f), 0.1f);
        Part(Obj("other", root, 200, 0), 0, 0, new Color4(0.5f, 0.2f, 0.7f), 0);
        scene.Add(root);

        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        try
        {
            // The checks below turn byte indexes into columns and rows with a width of 1280, so
            // the window must have that size.
            Raylib.SetWindowSize(1280, 720);
            scene.Step(1 / 30f, new DateTime(2026, 1, 1));
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            byte[] Shot(bool pictures) => WindowFrame.Draw(host.Renderer, scene.Roots, box, pictures);
            // Draws the same scene part by part and from the kept picture, then compares every
            // channel of every pixel. The middle shot gives the renderer a frame in which to make
            // the picture.
            void Same(string when)
            {
                var drawn = Shot(pictures: false);
                Shot(pictures: true);
                var cached = Shot(pictures: true); // the second time from the kept picture
                // Only the character has a RenderCache; the plain renderer beside it must not get
                // a picture.
                Assert.True(host.Renderer.PictureCount == 1, $"{when}: {host.Renderer.PictureCount} pictures kept");
                var worst = 0;
                for (var i = 0; i < drawn.Length; i++) worst = Math.Max(worst, Math.Abs(drawn[i] - cached[i]));
                // Finds the first byte with the largest difference for the message. Four bytes
                // make a pixel: index 5126 is pixel 1281, so column 1, row 1, channel 2.
                var at = -1; for (var i = 0; i < drawn.Length; i++) if (Math.Abs(drawn[i] - cached[i]) == worst) { at = i; break; }
                // A difference of up to 2 out of 255 is allowed, since blending by way of a
                // picture can round differently.
                Assert.True(worst <= 2, $"{when}: the cached character is off by {worst} in a channel at {at / 4 % 1280},{at / 4 / 1280} c{at % 4} {drawn[at]} vs {cached[at]}");
            }
            Shot(pictures: false);

            Same("first drawn");
            var before = Shot(pictures: true);
            // Moves by 40 and -32, whole units, so that edges fall on pixels as before.
            character.transform.localPosition = new Vector3(-60f, -12f, 0);
            Same("moved");
            // Proves that the move reached the screen; otherwise two equally stale frames would
            // have passed the comparison.
            Assert.NotEqual(before, Shot(pictures: true));

            // Re-dressed: the same picture would still show red.
            body.color = new Color4(1, 0.9f, 0);
            // Changing a part's colour is followed by this call, which marks the kept picture as
            // out of date.
            cache.Changed();
            Same("re-dressed");

            character.SetActive(false);
            Shot(pictures: true);
            // One frame without the character on show is enough for its picture to be let go.
            Assert.Equal(0, host.Renderer.PictureCount);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// Depth and height are set against each other: the red part is higher with z 0.1, the blue one
    /// lower with z 0.5. Blue must win, so whole characters are ordered by their height and not by
    /// their parts' depth.
    /// </summary>
    [Fact]
    public void Of_two_overlapping_characters_the_lower_one_stands_in_front()
    {
        if (!Text.Display.Available) return;

        var log = new Logger();
        var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
        var root = Obj("root", null, 0, 0);
        // The higher character's part has the nearer depth, so drawn part by part it would cover the lower one.
        var high = Obj("high", root, 0, 30);
        high.AddComponent<RenderCache>();
        Part(high, 0, 0, new Color4(1, 0, 0), 0.1f);
        var low = Obj("low", root, 20, 0);
        low.AddComponent<RenderCache>();
        Part(low, 0, 0, new Color4(0, 0, 1), 0.5f);
        scene.Add(root);

        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        try
        {
            Raylib.SetWindowSize(1280, 720);
            scene.Step(1 / 30f, new DateTime(2026, 1, 1));
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var px = WindowFrame.Draw(host.Renderer, scene.Roots, box);
            // A point both cover: the middle between them.
            var i = ((360 - 15) * 1280 + 640 + 10) * 4;
            // The centres are (0, 30) and (20, 0), so the middle is 10 right of and 15 above the
            // screen's centre: column 650, row 345, byte (345 x 1280 + 650) x 4 = 1769000.
            Assert.Equal((0, 0, 255), (px[i], px[i + 1], px[i + 2]));
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void A_crowd_coming_in_is_drawn_a_few_a_frame_and_moving_draws_nothing_again()
    {
        if (!Text.Display.Available) return;

        var log = new Logger();
        var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
        var root = Obj("root", null, 0, 0);
        var crowd = new List<GameObject>();
        const int People = 20;
        for (var i = 0; i < People; i++)
        {
            // Twenty people stand from x -570 to 570. With parts 120 wide the outer edges reach
            // 630, inside the view's 640, so nobody is off screen.
            var person = Obj("person" + i, root, -570 + i * 60, -100);
            person.AddComponent<RenderCache>();
            Part(person, 0, 0, new Color4(0.1f * (i % 10), 0.3f, 0.8f), 0.1f);
            crowd.Add(person);
        }
        scene.Add(root);

        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        try
        {
            Raylib.SetWindowSize(1280, 720);
            scene.Step(1 / 30f, new DateTime(2026, 1, 1));
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Draws one frame and returns how many pictures were made in it, as the difference in
            // the renderer's running count.
            int Frame()
            {
                var before = host.Renderer.PicturesDrawn;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                host.Renderer.Draw(scene.Roots, box);
                Raylib.EndDrawing();
                return host.Renderer.PicturesDrawn - before;
            }

            var perFrame = new List<int>();
            while (perFrame.Sum() < People && perFrame.Count < 10) perFrame.Add(Frame());
            // A frame must make at least one picture while some are missing, and no more than the
            // limit. The loop stops after 10 frames, so a stall fails here instead of hanging.
            Assert.All(perFrame, n => Assert.InRange(n, 1, Torvela.Desktop.Render.SceneRenderer.MaxPicturesPerFrame));
            // Exactly one picture each: a higher sum would mean that someone was drawn twice.
            Assert.Equal(People, perFrame.Sum());

            // Walking, the world scrolling by fractions of a pixel: only moved, never drawn again.
            foreach (var (dx, dy) in new[] { (10f, 0f), (0.5f, 3.536f), (-13.25f, -7.1f), (0.3f, 0.7f) })
            {
                foreach (var person in crowd) person.transform.localPosition += new Vector3(dx, dy, 0);
                Assert.Equal(0, Frame());
            }

            // One re-dressed: that one alone is drawn again.
            crowd[3].GetComponent<RenderCache>()!.Changed();
            Assert.Equal(1, Frame());
            // The one redraw uses up the change; a second frame finds nothing left to do.
            Assert.Equal(0, Frame());
        }
        finally
        {
            // Runs on failure too, so that the next window test does not find this window still
            // open.
            host.Dispose();
        }
    }
}
