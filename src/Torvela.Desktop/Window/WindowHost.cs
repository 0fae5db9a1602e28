using Raylib_cs;
using Torvela.App;
using Torvela.Desktop.Audio;
using Torvela.Desktop.Render;
using Torvela.Desktop.Text;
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

    public SceneRenderer Renderer { get; }
    public RaylibAudio Audio => _audio;

    /// <summary>True when an X or Wayland display can be opened; raylib crashes the process without one.</summary>
    public static bool DisplayAvailable(Func<string, string?> env)
        => !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    public WindowHost(IResources resources, GameSettings settings, Logger log, (int Width, int Height)? size = null)
    {
        _log = log;
        RaylibLog.Route(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        var (width, height) = size ?? (1280, 720);
        DisplayConnection.OpenWindow(width, height, Title);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape asks the game, which asks the player
        Raylib.SetTargetFPS(30);
        _audio = new RaylibAudio(resources, log);
        var fonts = FontLocator.Find(settings.Font, log)
                    ?? throw new SettingsException("no Korean-capable font found: install fonts-nanum or set font in the settings");
        _glyphs = new GlyphAtlas(fonts.Regular, fonts.Bold, log);
        _atlas = new SpriteAtlas(resources, log);
        _textures = new TextureCache(resources, log);
        Renderer = new SceneRenderer(_atlas, _textures, new TextRenderer(_glyphs));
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
                steady = Raylib.GetFrameTime();
                dt = Math.Min((float)steady, 0.25f);
                now = DateTime.Now;
            }
            input.Poll(box);
            FileDrop.Poll();
            app.Scene.Step(dt, now, steady);
            _audio.Update();

            DrawFrame(app.Scene.Roots, box);
        }
    }

    /// <summary>Draws one frame of the scene into the window and presents it (waiting out the rest of the frame's time).</summary>
    public void DrawFrame(IReadOnlyList<GameObject> roots, Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Renderer.Draw(roots, box);
        if (_pendingShot is { } path)
        {
            _pendingShot = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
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
