using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Torvela.App;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;

namespace Torvela.Bench;

/// <summary>
/// The client's figures as ROW lines, each beside a baseline measured in the same run: start to
/// the title, the renderer's sprites per frame, the idle dressing room and the crowded town
/// (frames per second, process CPU and memory), and the headless frame, list rebuild and try-on.
/// Every windowed figure comes from a process of its own, so that one's memory and warm caches
/// are not another's. Run it under xvfb-run.
/// </summary>
public static class ClientSuite
{
    /// <summary>
    /// The idle dressing room's CPU over plain raylib's while the window still drew every frame
    /// (measured on a quiet machine; a before build measured in the same run takes its place).
    /// </summary>
    public const double IdleRatioBefore = 1.8;

    private const int MeasureFrames = 150, WarmFrames = 30;

    /// <summary>The start to the title at most this many times plain raylib's.</summary>
    private const double StartGoal = 1.3;

    private static readonly string Here = AppContext.BaseDirectory;
    /// <summary>
    /// The game as ./torvela starts it, published and compiled ahead, from $TORVELA_CLIENT_GAME
    /// (bench/run sets it); else the build beside the bench, whose code the JIT compiles as it starts.
    /// </summary>
    private static readonly string Game = Environment.GetEnvironmentVariable("TORVELA_CLIENT_GAME") is { Length: > 0 } g
        ? Path.GetFullPath(g)
        : Path.Combine(Here, "Torvela.Desktop.dll");

    /// <summary>
    /// Another build's Torvela.Desktop.dll, from $TORVELA_CLIENT_BEFORE: when set, its start and
    /// idle dressing room are measured in the same run too, for a before-and-after beside one baseline.
    /// </summary>
    private static readonly string? Before = Environment.GetEnvironmentVariable("TORVELA_CLIENT_BEFORE") is { Length: > 0 } b ? Path.GetFullPath(b) : null;

    /// <summary>Runs the parts named (start, sprites, scenes, headless), or all of them.</summary>
    public static int Run(IReadOnlyCollection<string> parts)
    {
        bool Wanted(string part) => parts.Count == 0 || parts.Contains(part);
        if (!WindowHost.DisplayAvailable(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("client: no display: run under xvfb-run");
            return 1;
        }
        if (Game.StartsWith(Here, StringComparison.Ordinal))
            Console.Error.WriteLine("client: the game is the build beside the bench, not published as ./torvela starts it (set TORVELA_CLIENT_GAME, as bench/run does)");
        var work = Directory.CreateTempSubdirectory("torvela-client-bench-").FullName;
        try
        {
            if (Wanted("start")) StartToTitle(work);
            if (Wanted("sprites")) Sprites();
            if (Wanted("scenes")) Scenes(work);
            if (Wanted("headless")) Headless();
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
        return 0;
    }

    // ---- rows ----

    // A figure with no baseline of its own is given baseline 0, shown as "-".
    internal static void Row(string figure, double ours, double baseline, string goal, bool? met, string format = "F2")
    {
        var ratio = baseline == 0 ? "-" : (ours / baseline).ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Join('\t', "ROW", figure, ours.ToString(format, CultureInfo.InvariantCulture),
            baseline == 0 ? "-" : baseline.ToString(format, CultureInfo.InvariantCulture), ratio, goal, met is null ? "-" : met.Value ? "yes" : "no"));
    }

    private static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    // ---- start to title ----

    /// <summary>
    /// The game started as a player starts it (its own server inside, a fresh profile already made
    /// once), until its title has been drawn; beside a process that only opens raylib's window the
    /// same way and shows one frame. Runs alternate, and the median of each counts.
    /// </summary>
    private static void StartToTitle(string work)
    {
        const int Runs = 5;
        var marker = Path.Combine(work, "title.json");
        var script = Path.Combine(work, "title.txt");
        File.WriteAllText(script, $"until {Torvela.Core.LoginWindow.TitleSpriteID} 20\ndump {marker}\nquit\n");
        ProcessStartInfo Start(string dll, params string[] args)
        {
            var start = new ProcessStartInfo("dotnet", [dll, .. args]);
            foreach (var (k, v) in Profile(work, dll)) start.Environment[k] = v;
            return start;
        }
        var starts = new List<ProcessStartInfo> { Start(Game, "--script", script), Start(Path.Combine(Here, "Torvela.Bench.dll"), "client-child", "first-frame", marker) };
        if (Before is not null) starts.Add(Start(Before, "--script", script));

        // The first start makes the profile, its key and database; the figure is for later starts.
        foreach (var start in starts) TimeToMarker(start, marker);
        var times = starts.Select(_ => new List<double>()).ToList();
        for (var i = 0; i < Runs; i++)
            for (var k = 0; k < starts.Count; k++)
                times[k].Add(TimeToMarker(starts[k], marker));
        var o = Median(times[0]);
        var plain = Median(times[1]);
        Row($"start to title in a window, s (median of {Runs}; baseline: raylib's window and first frame)", o, plain, $"ratio <= {StartGoal:F2}", o / plain <= StartGoal);
        if (Before is not null)
        {
            var b = Median(times[2]);
            Row($"start to title in a window, the build before, s (median of {Runs})", b, plain, $"ratio <= {StartGoal:F2}", b / plain <= StartGoal);
        }
    }

    // A player of its own for each build, made on its first start.
    private static Dictionary<string, string> Profile(string work, string dll)
    {
        var folder = Path.Combine(work, dll == Before ? "before" : "ours");
        return new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(folder, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config"),
            ["XDG_CACHE_HOME"] = Path.Combine(folder, "cache"),
        };
    }

    /// <summary>Seconds from starting the process to the marker file's appearing; the process is then waited for.</summary>
    private static double TimeToMarker(ProcessStartInfo start, string marker)
    {
        File.Delete(marker);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + start.FileName);
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        while (!File.Exists(marker))
        {
            if (p.HasExited) throw new InvalidOperationException($"{string.Join(' ', start.ArgumentList)} ended before its first frame: {errors.Result}");
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) { p.Kill(true); throw new TimeoutException("no first frame in 30 s"); }
            Thread.Sleep(1);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        if (!p.WaitForExit(30_000)) p.Kill(true);
        _ = output.Result;
        return seconds;
    }

    // ---- the renderer ----

    private static void Sprites()
    {
        var r = ChildResult("render");
        var ours = r[0];
        var plain = r[1];
        Row("renderer sprites per frame at 30 fps (baseline: plain raylib quads)", ours, plain, "-", null, "F0");
    }

    // ---- scenes at 30 frames a second ----

    /// <summary>A scene's frames per second, process CPU (milliseconds per second) and resident memory.</summary>
    private readonly record struct SceneFigures(double Fps, double CpuMsPerSecond, double MemoryMiB);

    private static void Scenes(string work)
    {
        // Two rounds, alternating, each figure the better of its two: other work on the machine only ever adds.
        var plain = new List<SceneFigures>();
        var room = new List<SceneFigures>();
        var roomBefore = new List<SceneFigures>();
        var town = new List<SceneFigures>();
        var plainTown = new List<SceneFigures>();
        var townFrames = new List<double[]>();
        var plainTownFrames = new List<double[]>();
        for (var round = 0; round < 2; round++)
        {
            plain.Add(Figures(ChildResult("plain")));
            room.Add(DressingRoom(work, Game));
            if (Before is not null) roomBefore.Add(DressingRoom(work, Before));
            var crowd = ChildResult("town");
            town.Add(Figures(crowd));
            var sprites = ChildResult("plain-town", crowd[3].ToString("R", CultureInfo.InvariantCulture), crowd[4].ToString("R", CultureInfo.InvariantCulture));
            plainTown.Add(Figures(sprites));
            plainTownFrames.Add(sprites[3..]);
            townFrames.Add(ChildResult("town-frames"));
        }
        var p = Best(plain);
        var d = Best(room);
        var t = Best(town);
        var before = Before is null ? (SceneFigures?)null : Best(roomBefore);
        var ratioBefore = before is { } m ? m.CpuMsPerSecond / p.CpuMsPerSecond : IdleRatioBefore;
        var goal = ratioBefore / 2;
        Row("dressing room idle: frames/s (baseline: plain raylib, full-screen picture and text)", d.Fps, p.Fps, ">= 29.5", d.Fps >= 29.5, "F1");
        Row($"dressing room idle: process CPU, ms/s (ratio before: {ratioBefore:F2}{(before is null ? ", recorded" : ", this run")})", d.CpuMsPerSecond, p.CpuMsPerSecond,
            $"ratio <= {goal:F2}", d.CpuMsPerSecond / p.CpuMsPerSecond <= goal, "F0");
        Row("dressing room idle: resident memory, MiB", d.MemoryMiB, p.MemoryMiB, "-", null, "F0");
        if (before is { } b)
        {
            Row("dressing room idle, the build before: frames/s", b.Fps, p.Fps, ">= 29.5", b.Fps >= 29.5, "F1");
            Row("dressing room idle, the build before: process CPU, ms/s", b.CpuMsPerSecond, p.CpuMsPerSecond, "-", null, "F0");
            Row("dressing room idle, the build before: resident memory, MiB", b.MemoryMiB, p.MemoryMiB, "-", null, "F0");
        }
        Row("town, 100 other players: frames/s (baseline: plain raylib, full-screen picture and text)", t.Fps, p.Fps, ">= 29.5", t.Fps >= 29.5, "F1");
        Row("town, 100 other players: process CPU, ms/s", t.CpuMsPerSecond, p.CpuMsPerSecond, "-", null, "F0");
        Row("town, 100 other players: resident memory, MiB", t.MemoryMiB, p.MemoryMiB, "-", null, "F0");
        var pt = Best(plainTown);
        Row("town, 100 other players: process CPU, ms/s (baseline: plain raylib, the street and 100 moving sprites of a character's size)",
            t.CpuMsPerSecond, pt.CpuMsPerSecond, "ratio <= 1.30", t.CpuMsPerSecond / pt.CpuMsPerSecond <= 1.3, "F0");
        // The better run of each counts, as above.
        var longest = townFrames.Min(f => f[0]);
        var p99 = townFrames.Min(f => f[1]);
        Row($"town, 100 other players: longest frame over {StutterFrames / 30} s from entering, a position reply every 5 s, ms (baseline: the plain sprites)",
            longest, plainTownFrames.Min(f => f[0]), "<= 50 ms", longest <= 50, "F1");
        Row("town, 100 other players: 99th-percentile frame, ms (baseline: the plain sprites)", p99, plainTownFrames.Min(f => f[1]), "-", null, "F1");
    }

    private static SceneFigures Best(List<SceneFigures> runs) =>
        new(runs.Max(r => r.Fps), runs.Min(r => r.CpuMsPerSecond), runs.Min(r => r.MemoryMiB));

    private static SceneFigures Figures(double[] r) => new(r[0], r[1], r[2]);

    /// <summary>
    /// The game itself, started as a player starts it and scripted into the dressing room, then
    /// left alone: its CPU and memory are read from outside while it runs a measured stretch.
    /// </summary>
    private static SceneFigures DressingRoom(string work, string game)
    {
        var from = Path.Combine(work, "from.json");
        var to = Path.Combine(work, "to.json");
        var script = Path.Combine(work, "room.txt");
        File.WriteAllText(script, $"""
            until {Torvela.Core.LoginWindow.StartBtnID} 20
            click {Torvela.Core.LoginWindow.StartBtnID}
            until {Torvela.Dressing.SelectCharWindow.MainPanelID} 20
            frames {WarmFrames}
            dump {from}
            frames {MeasureFrames}
            dump {to}
            quit

            """);
        File.Delete(from);
        File.Delete(to);
        var start = new ProcessStartInfo("dotnet", [game, "--script", script])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var (k, v) in Profile(work, game)) start.Environment[k] = v;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start the game");
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        void Await(string file)
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(file))
            {
                if (p.HasExited) throw new InvalidOperationException("the game ended before the dressing room was measured: " + errors.Result);
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) { p.Kill(true); throw new TimeoutException("the dressing room was not measured in 60 s"); }
                Thread.Sleep(1);
            }
        }
        Await(from);
        var cpu0 = CpuSeconds(p.Id);
        var wall = Stopwatch.StartNew();
        Await(to);
        var seconds = wall.Elapsed.TotalSeconds;
        var cpu1 = CpuSeconds(p.Id);
        var rss = ResidentMiB(p.Id);
        if (!p.WaitForExit(30_000)) p.Kill(true);
        _ = output.Result;
        return new SceneFigures(MeasureFrames / seconds, (cpu1 - cpu0) * 1000 / seconds, rss);
    }

    // utime + stime of /proc/PID/stat, in clock ticks (100 a second on Linux).
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static double ResidentMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    // ---- headless ----

    private static void Headless()
    {
        var r = ChildResult("headless");
        const double budget = 1000.0 / 30;
        Row("headless frame, town with 200 other players, ms (baseline: a frame at 30 fps)", r[0], budget, "-", null, "F3");
        Row("dressing room: rebuild the largest item list, ms (baseline: a frame at 30 fps)", r[1], budget, "-", null, "F3");
        Row("dressing room: try an item on and off, ms (baseline: a frame at 30 fps)", r[2], budget, "-", null, "F3");
    }

    // ---- child processes ----

    /// <summary>Runs "client-child KIND" and returns the numbers of its RESULT line.</summary>
    private static double[] ChildResult(string kind, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(Here, "Torvela.Bench.dll"), "client-child", kind, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start the benchmark's child");
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"client-child {kind} gave no result (exit {p.ExitCode}): {errors.Result}");
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..].Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>What a child process measures; prints one RESULT line of numbers.</summary>
    public static int Child(string kind, string[] rest)
    {
        double[] result;
        switch (kind)
        {
            case "first-frame":
                FirstFrame(rest[0]);
                return 0;
            case "render":
                var (ours, plain) = RenderBenchmark.Run(quiet: true);
                result = [ours, plain];
                break;
            case "plain":
                result = PlainPicture();
                break;
            case "town":
                result = Town();
                break;
            case "plain-town":
                result = PlainTown(double.Parse(rest[0], CultureInfo.InvariantCulture), double.Parse(rest[1], CultureInfo.InvariantCulture));
                break;
            case "town-frames":
                result = TownFrames();
                break;
            case "headless":
                result = HeadlessTimes();
                break;
            default:
                Console.Error.WriteLine($"client-child: unknown kind {kind}");
                return 2;
        }
        Console.WriteLine("RESULT " + string.Join(' ', result.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }

    // The window opened as the game opens it and the title's first frame shown as plain raylib
    // would show it: the title picture, and its button's word in the game's font (the game must
    // read both too, so a baseline without them would count them against the game), then the marker.
    private static void FirstFrame(string marker)
    {
        OpenPlainWindow();
        var title = Raylib.LoadTexture(Path.Combine(Here, "Content", "Atlas", "title_eng.png"));
        const string Word = "START";
        var fonts = Torvela.Desktop.Text.FontLocator.Find("", new Logger(TextWriter.Null))
                    ?? throw new InvalidOperationException("no Korean-capable font found: install fonts-nanum");
        var codepoints = Word.Select(c => (int)c).ToArray();
        var font = Raylib.LoadFontEx(fonts.Regular, 40, codepoints, codepoints.Length);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(title, 0, 0, Color.White);
        Raylib.DrawTextEx(font, Word, new System.Numerics.Vector2(590, 590), 40, 0, Color.White);
        Raylib.EndDrawing();
        File.WriteAllText(marker, "{}");
        Raylib.UnloadFont(font);
        Raylib.UnloadTexture(title);
        Raylib.CloseWindow();
    }

    /// <summary>Measures WarmFrames then MeasureFrames frames at 30 fps: frames per second, CPU ms per second, resident MiB.</summary>
    private static double[] Paced(Action frame)
    {
        for (var i = 0; i < WarmFrames; i++) frame();
        var me = Process.GetCurrentProcess();
        var cpu0 = me.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < MeasureFrames; i++) frame();
        var seconds = wall.Elapsed.TotalSeconds;
        me.Refresh();
        var cpu = (me.TotalProcessorTime - cpu0).TotalMilliseconds;
        return [MeasureFrames / seconds, cpu / seconds, me.WorkingSet64 / 1048576.0];
    }

    // The baselines' window: as the game opens its own, at 30 frames a second.
    private static void OpenPlainWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "plain");
        Raylib.SetTargetFPS(30);
    }

    // Plain raylib: the dressing room's backdrop over the whole window and a few lines of text.
    private static double[] PlainPicture()
    {
        OpenPlainWindow();
        var texture = Raylib.LoadTexture(Path.Combine(Here, "Content", "Atlas", "bg_room.png"));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var result = Paced(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                System.Numerics.Vector2.Zero, 0, Color.White);
            for (var i = 0; i < 6; i++) Raylib.DrawText("Torvela: a line of text over the picture", 40, 40 + i * 40, 30, Color.DarkPurple);
            Raylib.EndDrawing();
        });
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return result;
    }

    // The town with 100 other players walking, stepped and drawn as the window does; then the mean
    // size of a character as drawn, for the sprites of the plain baseline.
    private static double[] Town()
    {
        var log = new Logger(TextWriter.Null);
        var host = new WindowHost(FolderResources.BesideProgram(), new GameSettings(), log);
        var town = new TownCrowd(100);
        var input = new RaylibInput(town.App.Input);
        var result = Paced(() =>
        {
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Poll(box);
            town.Step();
            host.DrawFrame(town.App.Scene.Roots, box);
        });
        var (width, height) = TownRenderBenchmark.MeanCharacterSize(town, host, Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        host.Dispose();
        return [.. result, width, height];
    }

    /// <summary>Frames measured for the longest frame: 20 s from entering the town, so three position replies after the first.</summary>
    private const int StutterFrames = 600;

    // The town entered with 100 other players, all new in its first reply, then a reply every 5 s:
    // the longest frame and the 99th percentile, frame end to frame end, in milliseconds.
    private static double[] TownFrames()
    {
        var log = new Logger(TextWriter.Null);
        var host = new WindowHost(FolderResources.BesideProgram(), new GameSettings(), log);
        var town = new TownCrowd(100, entered: false);
        var input = new RaylibInput(town.App.Input);
        void Frame()
        {
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Poll(box);
            town.Step();
            host.DrawFrame(town.App.Scene.Roots, box);
        }
        for (var i = 0; i < WarmFrames; i++) Frame();
        town.Enter();
        var result = FrameTimes(Frame, StutterFrames);
        host.Dispose();
        return result;
    }

    /// <summary>The longest and the 99th-percentile time from one frame's end to the next's, in milliseconds.</summary>
    private static double[] FrameTimes(Action frame, int frames)
    {
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        for (var i = 0; i < frames; i++)
        {
            frame();
            var now = clock.Elapsed.TotalMilliseconds;
            times[i] = now - last;
            last = now;
        }
        Array.Sort(times);
        return [times[^1], times[(int)Math.Ceiling(frames * 0.99) - 1]];
    }

    // Plain raylib at 30 fps: the town's street over the whole window and 100 sprites of a town
    // character's size walking over it, as the crowd does (10 units a frame toward a new place
    // every 5 s); its CPU as Paced measures it, then its frame times as the town's are measured.
    private static double[] PlainTown(double width, double height)
    {
        OpenPlainWindow();
        var street = Raylib.LoadTexture(Path.Combine(Here, "Content", "Atlas", "town_street_1.png"));
        Raylib.SetTextureFilter(street, TextureFilter.Bilinear);
        var (w, h) = ((int)Math.Round(Math.Max(1, width)), (int)Math.Round(Math.Max(1, height)));
        var image = Raylib.GenImageGradientLinear(w, h, 0, new Color(255, 126, 182, 255), new Color(126, 200, 255, 255));
        var sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        const int Sprites = 100;
        var rng = new Random(Sprites);
        var at = new System.Numerics.Vector2[Sprites];
        var to = new System.Numerics.Vector2[Sprites];
        System.Numerics.Vector2 Somewhere() => new(rng.Next(40, 1240), rng.Next(420, 700));
        for (var i = 0; i < Sprites; i++) (at[i], to[i]) = (Somewhere(), Somewhere());
        var frameNo = 0;
        void Frame()
        {
            if (++frameNo % TownCrowd.FramesPerReply == 0)
                for (var i = 0; i < Sprites; i++) to[i] = Somewhere();
            for (var i = 0; i < Sprites; i++)
            {
                var d = to[i] - at[i];
                at[i] += new System.Numerics.Vector2(Math.Clamp(d.X, -10, 10), Math.Clamp(d.Y, -3.5f, 3.5f));
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(street, new Rectangle(0, 0, street.Width, street.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                System.Numerics.Vector2.Zero, 0, Color.White);
            for (var i = 0; i < Sprites; i++)
                Raylib.DrawTexturePro(sprite, new Rectangle(0, 0, w, h), new Rectangle(at[i].X - w / 2f, at[i].Y - h, w, h), System.Numerics.Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
        }
        var paced = Paced(Frame);
        var times = FrameTimes(Frame, StutterFrames);
        Raylib.UnloadTexture(sprite);
        Raylib.UnloadTexture(street);
        Raylib.CloseWindow();
        return [.. paced, .. times];
    }

    // Milliseconds per call, each timed in a loop of about a second after a warm-up.
    private static double[] HeadlessTimes()
    {
        static double Time(Action act)
        {
            for (var i = 0; i < 20; i++) act();
            var n = 0;
            var clock = Stopwatch.StartNew();
            while (clock.ElapsedMilliseconds < 1000 || n < 20)
            {
                act();
                n++;
            }
            return clock.Elapsed.TotalMilliseconds / n;
        }
        var town = new TownFrameBenchmarks { Players = 200 };
        town.Setup();
        var frame = Time(town.OneFrame);
        var room = new DressingBenchmarks();
        var quiet = Console.Out;
        Console.SetOut(TextWriter.Null);
        room.Setup();
        Console.SetOut(quiet);
        var rebuild = Time(room.RebuildLargestItemList);
        var tryOn = Time(room.TryOnOneItem);
        return [frame, rebuild, tryOn];
    }
}
