using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Torvela.App;
using Torvela.Core;
using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Dressing;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Protocol;

namespace Torvela.Bench;

/// <summary>
/// The town with a crowd: the packaged game with the town open and N other players in varied
/// outfits, fed a fresh reply every 5 seconds of frames so that they keep walking.
/// </summary>
public sealed class TownCrowd
{
    public const int FramesPerReply = 150;

    public GameApp App { get; }
    private readonly int _players;
    private readonly string[] _costumes;
    private int _frame, _round;

    /// <summary>The town open; with <paramref name="entered"/> the others are already in it, else they come at <see cref="Enter"/>.</summary>
    public TownCrowd(int players, bool entered = true)
    {
        _players = players;
        App = BenchGame.Build();
        Main.m_UserData.m_RecomCode = 1;
        Main.m_UserData.m_NickName = "Me";
        Main.m_TownWindow.OpenWindow();
        var rng = new Random(players);
        _costumes = Enumerable.Range(0, Math.Max(1, players)).Select(_ => RandomCostume(rng)).ToArray();
        if (!entered) return;
        Reply();
        // Past the first frames: every part made, every character started.
        for (var i = 0; i < 3; i++) Step();
    }

    /// <summary>The first reply of the town, every other player new; the next comes 5 seconds of frames later.</summary>
    public void Enter()
    {
        _frame = 0;
        Reply();
    }

    /// <summary>The default outfit with about half the shown categories changed at random.</summary>
    private static string RandomCostume(Random rng)
    {
        var costume = (int[])SelectCharWindow.DefaultCostume.Clone();
        var tables = Main.m_GameTableManager;
        foreach (var cat in tables.m_CAT)
        {
            if (cat is not { m_isShow: not 0 } || cat.m_Index is < 1 or >= CostumeText.SlotCount || rng.Next(2) == 0) continue;
            var items = tables.m_ITM.Where(i => i is { m_isShow: not 0 } && i.Category == cat.m_CategoryIndex).ToList();
            if (items.Count > 0) costume[cat.m_Index] = items[rng.Next(items.Count)]!.index;
        }
        return CostumeText.Write(costume);
    }

    /// <summary>Every player at a new place within sight of the middle of the street.</summary>
    private void Reply()
    {
        var rng = new Random(_round++);
        var text = new StringBuilder();
        for (var i = 0; i < _players; i++)
        {
            var x = rng.Next(-600, 600);
            var y = rng.Next(-349, 30);
            text.Append(CultureInfo.InvariantCulture, $"{i + 2}`p{i + 2}`{x}`{y}`{_costumes[i]}``0`1800000000&");
        }
        Main.m_LobbyCharManager.RES_reportmypos("1", text.ToString());
    }

    public void Step()
    {
        if (++_frame % FramesPerReply == 0) Reply();
        App.Scene.Step(1 / 30f, new DateTime(2026, 12, 23) + TimeSpan.FromSeconds(App.Scene.Clock.time));
    }
}

/// <summary>One headless frame of the town with none and with 200 other players.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TownFrameBenchmarks
{
    [Params(0, 200)]
    public int Players { get; set; }

    private TownCrowd _town = null!;

    [GlobalSetup]
    public void Setup() => _town = new TownCrowd(Players);

    [Benchmark]
    public void OneFrame() => _town.Step();
}

/// <summary>
/// The town drawn in a window: frames per second (game step and drawing) with none and with 100
/// other players, beside plain raylib drawing the crowded town's part sprites (the same pictures,
/// places and order) on their own. Needs a display (run it under xvfb-run).
/// </summary>
public static class TownRenderBenchmark
{
    private const int Frames = 150;

    /// <summary>Runs in a window of the given size in pixels (default 1280 x 720).</summary>
    public static void Run((int Width, int Height)? size = null)
    {
        var log = new Logger(Console.Error);
        var host = new WindowHost(FolderResources.BesideProgram(), new GameSettings(), log, size);
        Raylib.SetTargetFPS(0);
        Console.WriteLine("town      ms/frame  frames/s");
        var parts = new List<(Texture2D, Rectangle, Rectangle, float)>();
        foreach (var players in new[] { 0, 100 })
        {
            var town = new TownCrowd(players);
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var ms = Time(() =>
            {
                town.Step();
                host.Renderer.Draw(town.App.Scene.Roots, box);
            });
            Console.WriteLine($"{players,3} players  {ms,8:F2}  {1000 / ms,8:F0}");
            if (players > 0) parts = PartsAsDrawn(town, host, box);
        }

        // Plain raylib: the crowded town's part sprites, the same pictures in the same places and order.
        var plain = Time(() =>
        {
            foreach (var (texture, src, dest, rotation) in parts)
                Raylib.DrawTexturePro(texture, src, dest, new System.Numerics.Vector2(dest.Width / 2, dest.Height / 2), rotation, Color.White);
        });
        Console.WriteLine($"raylib, the {parts.Count} part sprites alone  {plain,8:F2}  {1000 / plain,8:F0}");
        // The same sprites grouped by picture (wrong overlaps, one batch per picture): what the picture changes cost.
        var grouped = parts.OrderBy(p => p.Item1.Id).ToList();
        var batched = Time(() =>
        {
            foreach (var (texture, src, dest, rotation) in grouped)
                Raylib.DrawTexturePro(texture, src, dest, new System.Numerics.Vector2(dest.Width / 2, dest.Height / 2), rotation, Color.White);
        });
        Console.WriteLine($"raylib, the same grouped by picture  {batched,8:F2}  {1000 / batched,8:F0}");
        host.Dispose();
    }

    private static List<(Texture2D, Rectangle, Rectangle, float)> PartsAsDrawn(TownCrowd town, WindowHost host, Letterbox box)
    {
        var order = new Torvela.Platform.Ui.UiDrawOrder.Buffer();
        Torvela.Platform.Ui.UiDrawOrder.Collect(town.App.Scene.Roots, order);
        var parts = new List<(Texture2D, Rectangle, Rectangle, float)>();
        foreach (var e in order.Renderers)
        {
            var r = e.Renderer;
            if (!host.Renderer.Atlas.TryGet(r.sprite, out var frame)) continue;
            var m = r.transform.WorldMatrix;
            var scale = r.transform.lossyScale;
            var centre = box.ToWindow(new System.Numerics.Vector2(m.M31, m.M32));
            var src = frame.Source;
            parts.Add((frame.Texture, src, new Rectangle(centre.X, centre.Y, src.Width * scale.X * box.Scale, src.Height * scale.Y * box.Scale),
                -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI));
        }
        return parts;
    }

    /// <summary>The mean size in window pixels of the town's characters as drawn: each one's parts together.</summary>
    public static (double Width, double Height) MeanCharacterSize(TownCrowd town, WindowHost host, Letterbox box)
    {
        var order = new Torvela.Platform.Ui.UiDrawOrder.Buffer();
        Torvela.Platform.Ui.UiDrawOrder.Collect(town.App.Scene.Roots, order);
        var extents = new Dictionary<Torvela.Platform.Scene.RenderCache, (float X0, float Y0, float X1, float Y1)>();
        foreach (var e in order.Renderers)
        {
            if (e.Cache is not { } cache || !host.Renderer.Atlas.TryGet(e.Renderer.sprite, out var frame)) continue;
            var m = e.Renderer.transform.WorldMatrix;
            var scale = e.Renderer.transform.lossyScale;
            var centre = box.ToWindow(new System.Numerics.Vector2(m.M31, m.M32));
            var half = new System.Numerics.Vector2(frame.Source.Width * scale.X, frame.Source.Height * scale.Y) * box.Scale / 2;
            var (x0, y0, x1, y1) = extents.TryGetValue(cache, out var known) ? known : (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            extents[cache] = (MathF.Min(x0, centre.X - half.X), MathF.Min(y0, centre.Y - half.Y), MathF.Max(x1, centre.X + half.X), MathF.Max(y1, centre.Y + half.Y));
        }
        if (extents.Count == 0) return (0, 0);
        return (extents.Values.Average(r => r.X1 - r.X0), extents.Values.Average(r => r.Y1 - r.Y0));
    }

    private static double Time(Action draw) => WindowTiming.Time(draw, Frames, 10);

    private static void Frame(Action draw) => WindowTiming.Frame(draw);
}
