/*
 * Opens the dressing room in a real window, changes the character's hair, takes a picture through
 * the capture window and follows that picture through saving and loading. The one test first
 * compares the picture with a render that lacks the character, to show that she is in it and
 * where. It then saves the picture, reads it back with Decode and PngCodec, and drops the saved
 * file on the game to restore the outfit. The steps build on each other: the outfit text read at
 * the start is what both the file and the final room must match.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Torvela.App;
using Torvela.Capture;
using Torvela.Core;
using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;
using Torvela.Tests.Support;

namespace Torvela.Desktop.Tests.Capture;

/// <summary>
/// The test works on static game state reached through Main; xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection("window")]
public sealed class CaptureWindowTests
{
    // Pixels of the picture (width, height, RGBA rows) from a PNG as the game writes it: one IDAT
    // stream, every row unfiltered.
    private static (int w, int h, byte[] rgba) Decode(byte[] png)
    {
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        // Chunks begin after the 8-byte signature. Each has a 4-byte length, a 4-byte type, its
        // data and a 4-byte checksum, hence the step of 12 + length; the checksum is not verified.
        for (var at = 8; at < png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
            }
            // Image data may be split over several chunks, so the pieces are joined before they
            // are decompressed as one stream.
            if (type == "IDAT") idat.Write(data);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by w * 4 bytes of pixels. For w = 2 the rows
            // start at 0, 9 and 18, and their pixels at 1, 10 and 19. A filter other than 0 fails
            // here, as its bytes would not be plain pixels.
            Assert.Equal(0, bytes[y * (w * 4 + 1)]);
            Array.Copy(bytes, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }

    [Fact]
    public void The_dressed_character_is_captured_saved_with_its_outfit_and_the_picture_puts_the_outfit_on_again()
    {
        if (!Text.Display.Available) return; // run by ./test under a virtual screen

        var log = new Logger();
        var host = new WindowHost(FolderResources.BesideProgram(), new GameSettings(), log);
        try
        {
            var offscreen = new RaylibOffscreen(() => host.Renderer);
            var game = TestGame.Boot(g => g.Offscreen = offscreen);
            Main.m_GoldPanel.UpdateBuyState();
            var room = Main.m_SelectCharWindow;
            room.OpenWindow();
            // Another hair than the default's, so that the outfit read back is this one.
            var hair = Main.m_GameTableManager.m_ITM.First(i => i is { m_isShow: not 0 } && i.index != room.m_iDefaultIndex[2]
                                                               && OutfitPicture.SlotOf(i.index) == 2)!;
            // The new hair must be put on with SetChar before the outfit text is read, as that
            // text is the expected value for the rest of the test.
            room.m_CurDeckInfo.m_CostumeIndex[2] = hair.index;
            room.SetChar(room.m_CurDeckInfo);
            var worn = room.GetCurDeckString();
            game.Host.Frame();

            game.Click(725);
            Assert.True(game.Host.RunUntil(() => game.Shown(CaptureWindow.MainPanelID), 3), "the capture window did not open");
            var preview = UI_IDManager.FindInID<UiTexture>(1702)!;
            var picture = Main.m_CaptureWindow.m_screenShot!;
            Assert.Equal(((int)preview.width, (int)preview.height), (picture.Width, picture.Height));

            // The same view without the character: what differs is the character, standing where she stands in the room.
            var character = room.m_CharSlot!.gameObject;
            // The interface is hidden as well, so that the character alone should account for the
            // differences. The size is the picture's own, which makes the pixels line up, and both
            // objects are switched on again before the room is used further.
            room.m_UIRoot!.SetActive(false);
            character.SetActive(false);
            var without = offscreen.Render(room.m_MainPanel!, picture.Width, picture.Height);
            character.SetActive(true);
            room.m_UIRoot.SetActive(true);

            var colours = new HashSet<int>();
            // The bounds start out inverted, so the first differing pixel sets all four. Should
            // none differ, the count asserted below fails before the bounds are looked at.
            int changed = 0, left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
            for (var y = 0; y < picture.Height; y++)
                for (var x = 0; x < picture.Width; x++)
                {
                    var (r, g, b, _) = picture.GetPixel(x, y);
                    colours.Add(r << 16 | g << 8 | b);
                    var (r0, g0, b0, _) = without.GetPixel(x, y);
                    // Small differences are passed over: channels off by 10, 10 and 9 add up to 29
                    // and are skipped, while 10, 10 and 10 count.
                    if (Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) < 30) continue;
                    changed++;
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
            Assert.True(colours.Count > 500, $"the picture has {colours.Count} colours");
            Assert.True(changed > 30000, $"only {changed} pixels show the character");
            Assert.InRange(left, 160, 340);
            Assert.InRange(right, 340, 520);
            Assert.InRange((left + right) / 2, 300, 380); // where she stands on the room's rug, left of the plant in the middle
            Assert.InRange(top, 20, 360);
            Assert.InRange(bottom, 360, 720);

            game.Click(1703);
            // Single also asserts that the click saved exactly one PNG.
            var saved = game.Files.Files.Single(f => f.Key.EndsWith(".png", StringComparison.Ordinal));
            Assert.Equal(worn, PngCodec.ReadText(saved.Value, CaptureWindow.OutfitKeyword));
            var (w, h, rgba) = Decode(saved.Value);
            Assert.Equal((picture.Width, picture.Height), (w, h));
            Assert.Equal(picture.Pixels, rgba);

            room.ResetCostume();
            // The outfit must really have changed here, or the check after the drop would pass
            // without the file having done anything.
            Assert.NotEqual(worn, room.GetCurDeckString());
            FileDrop.Deliver(saved.Key);
            Assert.Equal(worn, room.GetCurDeckString());
        }
        finally
        {
            // Runs after a failed assertion too, so the window does not stay open for later tests.
            host.Dispose();
        }
    }
}
