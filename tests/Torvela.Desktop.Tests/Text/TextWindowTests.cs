/*
 * Draws labels in a hidden raylib window and judges the result by reading the screen's pixels
 * back. One test checks that text stays inside its box, has the right colours and allocates
 * nothing once warm. The other compares a label's pixels before and after the atlas grows. Both
 * open the window first, then make the atlas and renderer, and close the window last; without a
 * display or a Korean font they return early.
 */
using System.Numerics;
using Raylib_cs;
using Torvela.Desktop.Text;
using Torvela.Desktop.Window;
using Torvela.Platform.Ui;

namespace Torvela.Desktop.Tests.Text;

// One raylib window per process: the "window" collection keeps window tests apart.
[Collection("window")]
public sealed class TextWindowTests
{
    private const int ScreenWidth = 480;
    private const int ScreenHeight = 300;

    private readonly record struct Box(int X, int Y, int Width, int Height)
    {
        /// <summary>
        /// The right and bottom edges are outside: a box at x 20 with width 320 covers 20 to 339.
        /// </summary>
        public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
        public Vector2 TopLeft => new(X, Y);
    }

    private static UiLabel Label(string text, int fontSize, Box box, Color4 color) => new()
    {
        text = text,
        fontSize = fontSize,
        width = box.Width,
        height = box.Height,
        color = color,
        alignment = TextAlignment.Left,
        verticalAlignment = VerticalAlignment.Middle,
    };

    [Fact]
    public void Korean_and_English_labels_draw_inside_their_rectangles_in_their_colours()
    {
        // raylib needs a display (run under xvfb-run); without one there is nothing to look at.
        if (!Display.Available) return;
        if (Display.Fonts is not { } fonts) return;

        var korean = new Box(20, 20, 320, 50);
        var english = new Box(20, 110, 300, 40);
        var outlined = new Box(20, 200, 300, 50);
        var labels = new[]
        {
            (Label("안녕하세요 토벨라", 30, korean, Color4.Black), korean),
            // Markup colours are tinted by the label's: yellow times red stays red.
            (Label("Hello [FF0000]Torvela[-]", 24, english, new Color4(1, 1, 0)), english),
            // White on white: only the outline can show.
            (Label("Outlined", 30, outlined, Color4.White), outlined),
        };
        labels[2].Item1.outline = Color4.Black;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags apply to the next window opened, so they have to be set before OpenWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        DisplayConnection.OpenWindow(ScreenWidth, ScreenHeight, "text check");
        try
        {
            // Declared inside the try so that it is disposed before the finally closes the window
            // and takes the graphics context with it.
            using var atlas = new GlyphAtlas(fonts.Regular, fonts.Bold);
            var text = new TextRenderer(atlas);
            // A missing glyph is drawn as a box, which would pass as ink in Check, so coverage is
            // settled first.
            Assert.All("안녕하세요토벨라", c => Assert.True(atlas.Covers(c)));

            Image shot = default;
            long steadyGarbage = 0;
            for (var frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.White);
                // The two readings enclose only the Draw calls, so what raylib's own frame calls
                // allocate does not count.
                var before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var (label, box) in labels) text.Draw(label, box.TopLeft, 1, 1);
                // The first frame makes the glyphs and may allocate. From the second on, drawing
                // the same labels must cost no managed memory at all.
                if (frame > 0) steadyGarbage += GC.GetAllocatedBytesForCurrentThread() - before;
                if (frame == 2)
                {
                    Rlgl.DrawRenderBatchActive(); // the quads are still batched; the screen read does not draw them
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }

            try
            {
                Assert.Equal(0, steadyGarbage);
                Check(shot, labels.Select(l => l.Item2).ToArray(), english);
            }
            finally
            {
                // The image's pixels are unmanaged memory that the garbage collector does not
                // free, so this must run even when a check fails.
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void Glyphs_made_before_the_atlas_grows_draw_the_same_after()
    {
        if (!Display.Available) return;
        if (Display.Fonts is not { } fonts) return;

        var box = new Box(20, 20, 400, 60);
        var label = Label("안녕 Torvela", 36, box, Color4.Black);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        DisplayConnection.OpenWindow(ScreenWidth, ScreenHeight, "text check");
        try
        {
            using var atlas = new GlyphAtlas(fonts.Regular, fonts.Bold);
            var text = new TextRenderer(atlas);
            // Draws the label in one frame and returns the screen as a managed copy, 480 x 300 x 4
            // = 576000 bytes, so two frames can be compared after their images are unloaded.
            byte[] Drawn()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.White);
                text.Draw(label, box.TopLeft, 1, 1);
                // raylib keeps quads in a batch until it is flushed; without this the screen read
                // would miss the text.
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try
                {
                    var pixels = new byte[shot.Width * shot.Height * 4];
                    // The bytes have to be copied before UnloadImage frees the memory that Data
                    // points to.
                    unsafe { new ReadOnlySpan<byte>(shot.Data, pixels.Length).CopyTo(pixels); }
                    return pixels;
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
            }

            var before = Drawn();
            Assert.Equal(GlyphAtlas.FirstHeight, atlas.Height);
            // Large glyphs that need more rows than the atlas has: it grows rather than starting over.
            for (var cp = 0xAC00; cp < 0xAC00 + 30; cp++) atlas.Request(cp, 120, false);
            atlas.RasteriseQueued();
            // RasteriseQueued works on the processor side; after Upload the texture must have the
            // atlas's new height.
            atlas.Upload();
            Assert.InRange(atlas.Height, GlyphAtlas.FirstHeight * 2, GlyphAtlas.Size);
            Assert.Equal(atlas.Height, atlas.Texture.Height);
            Assert.Equal(0, atlas.Resets);
            // Texture coordinates depend on the texture's height, so glyphs made earlier would
            // shift or stretch here if theirs were not worked out again. With no reset, they are
            // still the first ones made.
            Assert.Equal(before, Drawn());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Walks over the pixels once and sorts them into background, ink inside a box and ink outside
    /// them all. In the English box it also tracks where yellow ends and red begins.
    /// </summary>
    private static void Check(Image shot, Box[] boxes, Box english)
    {
        Assert.Equal((ScreenWidth, ScreenHeight), (shot.Width, shot.Height));
        var ink = new int[boxes.Length];
        var outside = new List<string>();
        // The starting values give way to the first pixel found. If no yellow turns up,
        // yellowRight stays -1 and fails the last range check.
        int red = 0, redLeft = int.MaxValue, yellowRight = -1;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var c = Raylib.GetImageColor(shot, x, y);
                // One dark channel is enough to count as ink: yellow (255, 255, 0) has a minimum
                // of 0, while white has 255.
                if (Math.Min(c.R, Math.Min(c.G, c.B)) > 200) continue; // background
                var i = Array.FindIndex(boxes, b => b.Contains(x, y));
                if (i < 0)
                {
                    // Five positions are enough for the failure message; further stray pixels are
                    // not listed.
                    if (outside.Count < 5) outside.Add($"({x},{y})");
                    continue;
                }
                ink[i]++;
                // Only strong colours count. Edge pixels blended with the white page have too much
                // blue and are skipped, and so is a green between 90 and 180, which is neither
                // clearly red nor yellow.
                if (!english.Contains(x, y) || c.R < 180 || c.B > 90) continue;
                if (c.G < 90)
                {
                    red++;
                    redLeft = Math.Min(redLeft, x);
                }
                else if (c.G > 180) yellowRight = Math.Max(yellowRight, x);
            }

        Assert.Empty(outside);
        Assert.All(ink, n => Assert.InRange(n, 150, int.MaxValue));
        // Has to come before the next check: without red pixels redLeft would still be
        // int.MaxValue and put no limit on the yellow. That check wants yellow to reach at least x
        // 50 and end left of the first red pixel.
        Assert.InRange(red, 100, int.MaxValue);
        // "Hello " in the label's yellow, then "Torvela" in red.
        Assert.InRange(yellowRight, english.X + 30, redLeft - 1);
    }
}
