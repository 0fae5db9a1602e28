/*
 * Checks when the scene renderer gives a sprite atlas its mipmaps, by drawing one small scene per
 * case and reading the level count of the sprite's texture. Widget and Part build the two kinds of
 * scene, a UI sprite under a panel and a plain sprite renderer, and Cases pairs them with a window
 * width and the expected answer. All cases share one window, but each has its own atlas, textures,
 * renderer and scene. Without a display nothing is checked.
 */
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
public class AtlasMipmapTests
{
    private const string Icon = "cat_bag"; // 64 x 64, plain
    private const string Button = "btn_pink"; // 320 x 96, sliced 36 round

    private static GameObject Widget(string sprite, float width, float height, float turn = 0, SpriteType type = SpriteType.Simple)
    {
        var root = new GameObject("root");
        root.AddComponent<UiPanel>();
        var o = new GameObject("w");
        o.SetParent(root);
        o.transform.localRotation = turn;
        var s = o.AddComponent<UiSprite>();
        (s.spriteName, s.width, s.height, s.type) = (sprite, width, height, type);
        return root;
    }

    /// <summary>
    /// This kind of sprite has no width or height to set, so its drawn size is changed through the
    /// scale.
    /// </summary>
    private static GameObject Part(string sprite, float scale)
    {
        var root = new GameObject("root");
        var o = new GameObject("part");
        o.SetParent(root);
        o.transform.localScale = new Vector3(scale, scale, 1);
        o.AddComponent<SpriteRenderer>().sprite = sprite;
        return root;
    }

    // An atlas's mipmaps are made when a sprite of it is first drawn smaller than its pixels or
    // turned, and only then: the drawing samples them in just those cases.
    private static readonly (string what, string sprite, Func<GameObject> scene, int window, bool mipmapped)[] Cases =
    [
        ("a sprite at its size", Icon, () => Widget(Icon, 64, 64), 1280, false),
        ("a sprite drawn larger", Icon, () => Widget(Icon, 128, 100), 1280, false),
        ("a sprite drawn smaller", Icon, () => Widget(Icon, 32, 32), 1280, true),
        ("a sprite narrower only", Icon, () => Widget(Icon, 63, 64), 1280, true),
        ("a sprite turned", Icon, () => Widget(Icon, 64, 64, turn: 10), 1280, true),
        ("a sliced sprite stretched", Button, () => Widget(Button, 400, 120, type: SpriteType.Sliced), 1280, false),
        ("a sliced sprite smaller than its corners", Button, () => Widget(Button, 60, 40, type: SpriteType.Sliced), 1280, true),
        ("a part at its size", Icon, () => Part(Icon, 1), 1280, false),
        ("a part at half size", Icon, () => Part(Icon, 0.5f), 1280, true),
        ("a sprite at its size in a half-size window", Icon, () => Widget(Icon, 64, 64), 640, true),
    ];

    [Fact]
    public void An_atlas_is_mipmapped_when_first_drawn_small_or_turned_and_not_before()
    {
        if (!Text.Display.Available) return;
        var log = new Logger();
        var resources = FolderResources.BesideProgram();
        var host = new WindowHost(resources, new GameSettings(), log);
        try
        {
            // What counts is the size in window pixels against the sprite's own. One pixel less in
            // one direction is enough (63 of 64), and 64 units in a 640-wide window cover only 32
            // pixels. The 60-wide button cannot hold two 36-wide corners, 72 in all, so they
            // shrink; at 400 wide they keep their size and only the middle stretches.
            foreach (var (what, sprite, build, window, mipmapped) in Cases)
            {
                // A fresh atlas for each case, because mipmaps made in one would still be there in
                // the next. It is disposed at the end of each pass, while the host's window is
                // still open.
                using var atlas = new SpriteAtlas(resources, log);
                using var textures = new TextureCache(resources, log);
                var renderer = new SceneRenderer(atlas, textures, host.Renderer.Text);
                var scene = new SceneWorld(log, new DateTime(2026, 1, 1));
                scene.Add(build());
                Raylib.BeginDrawing();
                // Only the letterbox changes with the case, not the real window: 1280 gives 1280 x
                // 720 and 640 gives 640 x 360.
                renderer.Draw(scene.Roots, Letterbox.For(window, window * 9 / 16));
                Raylib.EndDrawing();
                // Asked only after drawing, so the level count is what the drawing left behind.
                Assert.True(atlas.TryGet(sprite, out var frame), what);
                // The comparison binds tighter than the equality, so this reads mipmapped ==
                // (Mipmaps > 1). raylib counts the base image as level 1, so 1 means no mipmaps.
                Assert.True(mipmapped == frame.Texture.Mipmaps > 1, $"{what}: {frame.Texture.Mipmaps} mipmap levels");
            }
        }
        finally
        {
            host.Dispose();
        }
    }
}
