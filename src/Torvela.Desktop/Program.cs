using Torvela.App;
using Torvela.Desktop.Audio;
using Torvela.Desktop.Render;
using Torvela.Desktop.Window;
using Torvela.Platform.Io;
using Torvela.Platform.Layout;
using Torvela.Platform.Logging;

namespace Torvela.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game with these options; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        WindowHost? window = null;
        Task<(GameApp app, EmbeddedServer? server)>? gameBuild = null;
        try
        {
            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                stdout.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (!options.Headless && !WindowHost.DisplayAvailable(env))
            {
                stderr.WriteLine("torvela: no display: use --headless or xvfb-run");
                return 1;
            }
            var folders = PlayerFolders.For(options.Profile, env);
            var settings = options.Apply(GameSettings.Load(folders.SettingsFile));
            var log = new Logger(stderr) { Verbose = settings.Verbose };
            var script = options.Script is null ? null : ReadScript(options.Script, () => window);

            var resources = FolderResources.BesideProgram();
            // The server inside the game starts, the layout is read and the game is built while the
            // window opens: the game does not draw until it runs, and then on this thread.
            var serverStart = Task.Run(() => GameServerChoice.Resolve(settings, folders, log));
            var layoutLoad = Task.Run(() => GameApp.LoadLayout(resources));
            RaylibAudio? audio = null;
            if (!options.Headless)
            {
                RaylibLog.Route(log);
                audio = new RaylibAudio(resources, log);
            }
            gameBuild = Task.Run(() => Build(options, settings, folders, log, resources, serverStart, layoutLoad, audio, () => window));
            if (!options.Headless) window = new WindowHost(resources, settings, log, options.WindowSize, audio);
            var (app, server) = gameBuild.GetAwaiter().GetResult();
            gameBuild = null;
            using (server)
            {
                if (window is not null) window.Run(app, script);
                else HeadlessLoop.Run(app, script);
            }
            return 0;
        }
        catch (Exception e) when (e is SettingsException or ScriptException or LayoutException)
        {
            stderr.WriteLine("torvela: " + e.Message);
            return 2;
        }
        finally
        {
            if (gameBuild is not null) StopUnused(gameBuild);
            window?.Dispose();
        }
    }

    // The game with the server it talks to; a server started for a game that failed to build is stopped.
    private static (GameApp app, EmbeddedServer? server) Build(CommandLine options, GameSettings settings, PlayerFolders folders, Logger log, FolderResources resources,
        Task<(GameConfig config, EmbeddedServer? server)> serverStart, Task<LayoutLibrary> layoutLoad, RaylibAudio? audio, Func<WindowHost?> window)
    {
        var (config, server) = serverStart.GetAwaiter().GetResult();
        try
        {
            var platform = DesktopPlatform.Create(folders, settings, log, resources,
                audio, audio is null ? null : new RaylibOffscreen(() => window()!.Renderer), audio is null ? null : on => window()!.SetFullScreen(on),
                server is null ? null : server.Http);
            config = config with { Tutorial = options.TutorialAtStart };
            if (options.OutfitFrom is { } picture) config = config with { OutfitFrom = Path.GetFullPath(picture) };
            return (GameApp.Build(platform, log, DateTime.Now, config, layoutLoad.GetAwaiter().GetResult()), server);
        }
        catch
        {
            server?.Dispose();
            throw;
        }
    }

    // The start failed before the game ran: the game's build is waited for (it holds the game's
    // one set of statics) and its server stopped.
    private static void StopUnused(Task<(GameApp app, EmbeddedServer? server)> gameBuild)
    {
        try
        {
            gameBuild.GetAwaiter().GetResult().server?.Dispose();
        }
        catch (Exception e) when (e is SettingsException or LayoutException or InvalidOperationException)
        {
            // It did not finish either; the failure already reported came first.
        }
    }

    private static ScriptRunner ReadScript(string path, Func<WindowHost?> window)
    {
        if (!File.Exists(path)) throw new SettingsException($"option --script: no file {path}");
        // The window is looked up when the step is invoked, so a headless script containing a shot
        // parses and fails only on reaching it.
        var shot = new Dictionary<string, Action<ScriptStep>>
        {
            ["shot"] = step => (window() ?? throw new ScriptException($"{step.Where}: shot needs the window (run without --headless)")).ShotStep(step),
        };
        return ScriptRunner.Parse(path, File.ReadAllText(path), shot);
    }
}
