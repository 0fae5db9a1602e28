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
public class ScreenPictureReleaseTests
{
    private const string Title = "title_eng"; // an atlas of its own: the title screen's picture
    private const string Icon = "cat_bag"; // one of the many pictures of the interface's atlas
    private const string Body = "body_0"; // an atlas of its own too, but a costume part drawn now and then

    private static GameObject Widget(string sprite)
    {
        var root = new GameObject("root");
        root.AddComponent<UiPanel>();
        var o = new GameObject("w");
        o.SetParent(root);
        var s = o.AddComponent<UiSprite>();
        (s.spriteName, s.width, s.height) = (sprite, 64, 64);
        return root;
    }

    [Fact]
    public void A_full_screen_picture_not_drawn_for_a_while_is_released_and_comes_back_when_drawn()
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
            var box = Letterbox.For(1280, 720);
            void Frame(double seconds, params string[] shown)
            {
                var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
                foreach (var sprite in shown) scene.Add(Widget(sprite));
                Raylib.BeginDrawing();
                renderer.Draw(scene.Roots, box);
                Raylib.EndDrawing();
                atlas.EndFrame(TimeSpan.FromSeconds(seconds));
            }

            Frame(0, Title, Icon, Body);
            Assert.True(atlas.IsLoaded(Title));
            var kept = SpriteAtlas.ScreenPictureKept.TotalSeconds;
            Frame(kept / 2, Icon);
            Assert.True(atlas.IsLoaded(Title)); // not yet: a screen may come straight back
            Frame(kept + 0.1, Icon);
            Assert.False(atlas.IsLoaded(Title));
            Assert.True(atlas.IsLoaded(Icon)); // an atlas of many pictures stays
            Assert.True(atlas.IsLoaded(Body)); // and so does a picture smaller than the screen
            Frame(kept + 0.2, Title, Icon);
            Assert.True(atlas.IsLoaded(Title));
            Assert.True(atlas.TryGet(Title, out var frame) && frame.Texture.Width == 1280);
        }
        finally
        {
            host.Dispose();
        }
    }
}
