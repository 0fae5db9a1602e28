using System.Numerics;
using Raylib_cs;
using Torvela.App;
using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Desktop.Tests.Window;

[Collection("window")]
public class PicturePageReleaseTests
{
    private const string Hair = "hair_151_back"; // a costume page of its own, read off the frame loop for a picture
    private const string Shoes = "shoes_501"; // another page, drawn straight onto the window
    private static readonly string[] Others = ["top_801", "bottom_1"]; // two more pages of the same outfit

    [Fact]
    public void A_page_only_pictures_need_is_released_once_drawn_and_read_again_for_a_new_look()
    {
        if (!Text.Display.Available) return;
        var log = new Logger();
        var resources = FolderResources.BesideProgram();
        var host = new WindowHost(resources, new GameSettings(), log);
        try
        {
            using var atlas = new SpriteAtlas(resources, log);
            using var textures = new TextureCache(resources, log);
            var renderer = new SceneRenderer(atlas, textures, host.Renderer.Text);
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
            var root = new GameObject("root");
            root.AddComponent<UiPanel>();
            var character = new GameObject("character");
            character.SetParent(root);
            character.transform.localPosition = new Vector3(-200, 0, 0);
            var cache = character.AddComponent<RenderCache>();
            var part = new GameObject("hair");
            part.SetParent(character);
            part.AddComponent<SpriteRenderer>().sprite = Hair;
            foreach (var other in Others)
            {
                var o = new GameObject(other);
                o.SetParent(character);
                o.AddComponent<SpriteRenderer>().sprite = other;
            }
            var shoes = new GameObject("shoes");
            shoes.SetParent(root);
            shoes.transform.localPosition = new Vector3(300, 0, 0);
            var widget = shoes.AddComponent<UiSprite>();
            (widget.spriteName, widget.width, widget.height) = (Shoes, 102, 70);
            scene.Add(root);
            scene.Step(1 / 30f, new DateTime(2026, 1, 1));

            var seconds = 0.0;
            byte[] Frame()
            {
                var px = WindowFrame.Draw(renderer, scene.Roots, box);
                atlas.EndFrame(TimeSpan.FromSeconds(seconds));
                return px;
            }
            // The page is read off the frame loop: frames go by, a moment apart, until the picture is drawn.
            byte[] UntilDrawn(int drawnBefore)
            {
                var shot = Frame();
                for (var i = 0; i < 500 && renderer.PicturesDrawn == drawnBefore; i++)
                {
                    Thread.Sleep(10);
                    shot = Frame();
                }
                Assert.Equal(drawnBefore + 1, renderer.PicturesDrawn);
                return shot;
            }

            var drawn = UntilDrawn(0);
            Assert.True(atlas.IsLoaded(Hair));
            var kept = SpriteAtlas.PicturePageKept.TotalSeconds;
            seconds = kept / 2;
            Assert.Equal(drawn, Frame());
            Assert.True(atlas.IsLoaded(Hair)); // not yet: the look may change again at once
            seconds = kept + 0.1;
            Assert.Equal(drawn, Frame()); // the picture shows on without its pages
            string[] outfit = [Hair, .. Others];
            // Pages falling due together go a few a frame.
            Assert.Equal(outfit.Length - SpriteAtlas.ReleasesPerFrame, outfit.Count(atlas.IsLoaded));
            Assert.Equal(drawn, Frame());
            Assert.DoesNotContain(outfit, atlas.IsLoaded);
            Assert.True(atlas.IsLoaded(Shoes)); // a page drawn onto the window stays
            Assert.Equal(1, renderer.PicturesDrawn);

            // Re-dressed: the old picture shows while the page is read again, then the new one.
            cache.Changed();
            Assert.Equal(drawn, Frame());
            Assert.False(atlas.IsLoaded(Hair));
            UntilDrawn(1);
            Assert.True(atlas.IsLoaded(Hair));

            // Once drawn onto the window too, the page is no longer the pictures' alone.
            widget.spriteName = Hair;
            Frame();
            widget.spriteName = Shoes;
            seconds += 2 * kept;
            Frame();
            Assert.True(atlas.IsLoaded(Hair));
        }
        finally
        {
            host.Dispose();
        }
    }
}
