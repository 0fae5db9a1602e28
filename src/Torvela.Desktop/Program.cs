using Torvela.App;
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
        Task<(GameConfig config, EmbeddedServer? server)>? serverStart = null;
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
            // The server inside the game starts, and the layout is read, while the window opens.
            serverStart = Task.Run(() => GameServerChoice.Resolve(settings, folders, log));
            var layoutLoad = Task.Run(() => GameApp.LoadLayout(resources));
            if (!options.Headless) window = new WindowHost(resources, settings, log, options.WindowSize);
            var (config, server) = serverStart.GetAwaiter().GetResult();
            serverStart = null;
            var platform = DesktopPlatform.Create(folders, settings, log, resources,
                window?.Audio, window is null ? null : new RaylibOffscreen(() => window.Renderer), window is null ? null : window.SetFullScreen,
                server is null ? null : server.Http);
            config = config with { Tutorial = options.TutorialAtStart };
            if (options.OutfitFrom is { } picture) config = config with { OutfitFrom = Path.GetFullPath(picture) };
            using (server)
            {
                var app = GameApp.Build(platform, log, DateTime.Now, config, layoutLoad.GetAwaiter().GetResult());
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
            window?.Dispose();
            if (serverStart is not null) StopUnused(serverStart);
        }
    }

    // The start failed before the game took the server: stop it once it is up.
    private static void StopUnused(Task<(GameConfig config, EmbeddedServer? server)> serverStart)
    {
        try
        {
            serverStart.GetAwaiter().GetResult().server?.Dispose();
        }
        catch (SettingsException)
        {
            // It did not start either; the failure already reported came first.
        }
    }

    private static ScriptRunner ReadScript(string path, Func<WindowHost?> window)
    {
        if (!File.Exists(path)) throw new SettingsException($"option --script: no file {path}");
        var shot = new Dictionary<string, Action<ScriptStep>>
        {
            ["shot"] = step => (window() ?? throw new ScriptException($"{step.Where}: shot needs the window (run without --headless)")).ShotStep(step),
        };
        return ScriptRunner.Parse(path, File.ReadAllText(path), shot);
    }
}
