using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Bench;

/// <summary>
/// Draws N textured sprites (64 x 128) through the scene renderer and through plain raylib calls
/// in the same window and run, and reports how many sprites each can draw per frame at 30 frames
/// a second. Needs a display (run it under xvfb-run); GPU timing is not a job for the CPU
/// benchmark runner, so this is a plain timed loop.
/// </summary>
public static class RenderBenchmark
{
    private static readonly int[] Counts = [250, 500, 1000, 2000, 4000];
    private const int Frames = 60;

    /// <summary>Prints the table (unless <paramref name="quiet"/>) and returns sprites per frame at 30 fps: ours, plain raylib.</summary>
    public static (double Ours, double Plain) Run(bool quiet = false)
    {
        var log = new Logger(quiet ? TextWriter.Null : Console.Error);
        var say = quiet ? TextWriter.Null : Console.Out;
        var host = new WindowHost(FolderResources.BesideProgram(), new Torvela.App.GameSettings(), log);
        Raylib.SetTargetFPS(0);
        var image = Raylib.GenImageGradientLinear(64, 128, 0, Color.Pink, Color.SkyBlue);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var picture = new Torvela.Platform.Seams.Picture(64, 128);
        for (var i = 0; i < picture.Pixels.Length; i += 4) { picture.Pixels[i] = 255; picture.Pixels[i + 1] = 126; picture.Pixels[i + 2] = 182; picture.Pixels[i + 3] = 255; }

        say.WriteLine("sprites  ours ms/frame  raylib ms/frame  ours/raylib");
        double oursAt30 = 0, plainAt30 = 0;
        foreach (var n in Counts)
        {
            var scene = new SceneWorld(log, DateTime.Now);
            var root = new GameObject("root");
            root.AddComponent<UiPanel>();
            var rng = new Random(n);
            var positions = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                positions[i] = new Vector2(rng.Next(-600, 600), rng.Next(-300, 300));
                var o = new GameObject("s" + i);
                o.SetParent(root);
                o.transform.localPosition = new Vector3(positions[i], 0);
                var t = o.AddComponent<UiTexture>();
                t.mainTexture = picture;
                t.width = 64;
                t.height = 128;
            }
            scene.Add(root);
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var ours = Time(() => host.Renderer.Draw(scene.Roots, box));
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++) Frame(() => host.Renderer.Draw(scene.Roots, box));
            var garbage = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
            var plain = Time(() =>
            {
                for (var i = 0; i < n; i++)
                {
                    var p = box.ToWindow(positions[i]);
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 64, 128), new Rectangle(p.X - 32, p.Y - 64, 64, 128), Vector2.Zero, 0, Color.White);
                }
            });
            say.WriteLine($"{n,7}  {ours,13:F2}  {plain,15:F2}  {plain / ours,10:P0}   ({garbage} bytes allocated per frame)");
            if (ours <= 1000.0 / 30) oursAt30 = n * (1000.0 / 30) / ours;
            if (plain <= 1000.0 / 30) plainAt30 = n * (1000.0 / 30) / plain;
        }
        say.WriteLine($"sprites per frame at 30 fps (from the largest count that kept up): ours {oursAt30:F0}, raylib {plainAt30:F0}, ratio {oursAt30 / Math.Max(1, plainAt30):P0}");
        Raylib.UnloadTexture(texture);
        host.Dispose();
        return (oursAt30, plainAt30);
    }

    private static double Time(Action draw) => WindowTiming.Time(draw, Frames, 5);

    private static void Frame(Action draw) => WindowTiming.Frame(draw);
}
