using System.Diagnostics;
using Raylib_cs;
using Torvela.App;
using Torvela.Desktop.Audio;
using Torvela.Desktop.Render;
using Torvela.Desktop.Text;
using Torvela.Platform.Input;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Desktop.Window;

/// <summary>
/// The game in a window: 1280 x 720 design units letterboxed into a resizable window, 30 frames a
/// second, the mouse as the touch, sound through the audio device. The window only draws, plays
/// and listens; the game's rules stay in the game.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const string Title = "Torvela";

    private readonly Logger _log;
    private readonly RaylibAudio _audio;
    private readonly GlyphAtlas _glyphs;
    private readonly SpriteAtlas _atlas;
    private readonly TextureCache _textures;
    private string? _pendingShot;
    private readonly SceneLook _look = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Stopwatch _sinceDrawn = Stopwatch.StartNew();
    private TimeSpan _frameDue, _frameStart;
    private bool _focused;

    /// <summary>The frame rate the window keeps to.</summary>
    public const int FramesPerSecond = 30;

    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / FramesPerSecond);

    /// <summary>The longest the window shows one drawing before drawing again, changed or not.</summary>
    public static readonly TimeSpan RedrawAtLeastEvery = TimeSpan.FromSeconds(1);

    /// <summary>Frames drawn layer by layer, and frames that kept showing the last drawing.</summary>
    public int DrawnFrames { get; private set; }
    public int KeptFrames { get; private set; }

    /// <summary>Seconds from the start of the last frame to the start of this one.</summary>
    public double LastFrameSeconds { get; private set; } = 1.0 / FramesPerSecond;

    public SceneRenderer Renderer { get; }
    public RaylibAudio Audio => _audio;

    /// <summary>True when an X or Wayland display can be opened; raylib crashes the process without one.</summary>
    public static bool DisplayAvailable(Func<string, string?> env)
        => !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    /// <param name="audio">the sound, made before the window so that the game can be built while it opens; the window owns it from here</param>
    public WindowHost(IResources resources, GameSettings settings, Logger log, (int Width, int Height)? size = null, RaylibAudio? audio = null)
    {
        _log = log;
        NativeHeap.KeepLargeBlocksApart();
        RaylibLog.Route(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        var (width, height) = size ?? (1280, 720);
        DisplayConnection.OpenWindow(width, height, Title);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape asks the game, which asks the player
        // The window paces its own frames (DrawFrame), so that a frame not drawn waits all the same.
        Raylib.SetTargetFPS(0);
        _audio = audio ?? new RaylibAudio(resources, log);
        var fonts = FontLocator.Find(settings.Font, log)
                    ?? throw new SettingsException("no Korean-capable font found: install fonts-nanum or set font in the settings");
        _glyphs = new GlyphAtlas(fonts.Regular, fonts.Bold, log);
        _atlas = new SpriteAtlas(resources, log);
        _textures = new TextureCache(resources, log);
        Renderer = new SceneRenderer(_atlas, _textures, new TextRenderer(_glyphs));
        if (settings.FullScreen) SetFullScreen(true);
    }

    /// <summary>Full screen on the window's monitor, or back to a window.</summary>
    public void SetFullScreen(bool on)
    {
        if (Raylib.IsWindowFullscreen() == on) return;
        Raylib.ToggleFullscreen();
        _log.Info(on ? "full screen" : "in a window");
    }

    /// <summary>Runs frames until the window closes, the game quits or the script ends with quit.</summary>
    public void Run(GameApp app, ScriptRunner? script)
    {
        var input = new RaylibInput(app.Input);
        var start = DateTime.Now;
        while (!Raylib.WindowShouldClose() && !app.Platform.App.QuitRequested)
        {
            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float dt;
            DateTime now;
            double? steady = null;
            if (script is not null && !script.Done)
            {
                script.BeforeFrame(app);
                if (script.QuitRequested) break;
                // A scripted run keeps to exact frames, so that it repeats the same way each time.
                dt = 1f / Math.Max(1, app.Scene.Clock.targetFrameRate);
                now = start + TimeSpan.FromSeconds(app.Scene.Clock.time + dt);
            }
            else
            {
                // The frame's time is the monotonic timer's; a long stall is cut short for the
                // game's motion but counted whole for the server clock.
                steady = LastFrameSeconds;
                dt = Math.Min((float)steady, 0.25f);
                now = DateTime.Now;
            }
            input.Poll(box);
            FileDrop.Poll();
            app.Scene.Step(dt, now, steady);

            DrawFrame(app.Scene.Roots, box);
        }
    }

    /// <summary>
    /// One frame of the scene in the window, then the wait for the next frame's time. When nothing
    /// on screen changed since the last frame drawn, the window keeps showing that frame and the
    /// layers are not drawn again: the input is still read. A screenshot, a change of size or
    /// focus, and a second without drawing each draw the frame anew whatever the scene did.
    /// </summary>
    public void DrawFrame(IReadOnlyList<GameObject> roots, Letterbox box)
    {
        var order = Renderer.Collect(roots);
        var changed = _look.Changed(order, box.WindowWidth, box.WindowHeight);
        var focused = Raylib.IsWindowFocused();
        // Without a compositor the window's pixels can be lost behind another window: a frame
        // drawn now and then puts them back.
        var due = changed || _pendingShot is not null || focused != _focused || Raylib.IsWindowResized()
                  || _sinceDrawn.Elapsed >= RedrawAtLeastEvery;
        _focused = focused;
        if (due)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Renderer.DrawCollected(box);
            if (_pendingShot is { } path)
            {
                _pendingShot = null;
                SaveScreenshot(path);
            }
            Raylib.EndDrawing();
            _atlas.EndFrame(_clock.Elapsed);
            _sinceDrawn.Restart();
            DrawnFrames++;
        }
        else
        {
            Raylib.PollInputEvents();
            KeptFrames++;
            if (KeptFrames == CompactAfterKeptFrames) CompactOnce();
        }
        WaitForNextFrame();
    }

    /// <summary>Kept frames (a second at rest, in all) after which the start's garbage is given back, once.</summary>
    public const int CompactAfterKeptFrames = FramesPerSecond;

    // The start leaves garbage behind (layouts, tables, the server's set-up) that an ordinary
    // collection keeps the pages of; with the screen at rest one full compaction returns them.
    private void CompactOnce()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _log.Detail("start's garbage collected");
    }

    // Frames keep to their times on the monotonic clock; one that ran late starts the count afresh
    // instead of hurrying the next ones.
    private void WaitForNextFrame()
    {
        var now = _clock.Elapsed;
        var next = _frameDue + FrameTime;
        if (next > now)
        {
            Thread.Sleep(next - now);
            _frameDue = next;
        }
        else _frameDue = now;
        var start = _clock.Elapsed;
        LastFrameSeconds = (start - _frameStart).TotalSeconds;
        _frameStart = start;
    }

    /// <summary>The host's script step: saves what the window shows at the end of this frame.</summary>
    public void ShotStep(ScriptStep step)
    {
        if (!step.Args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ScriptException($"{step.Where}: shot writes a .png file");
        _pendingShot = step.Args[0];
    }

    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Quads still waiting in the batch are not on the screen yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _log.Info($"screenshot: {full}");
        else _log.Error($"cannot write screenshot {full}");
    }

    public void Dispose()
    {
        _textures.Dispose();
        _atlas.Dispose();
        _glyphs.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
