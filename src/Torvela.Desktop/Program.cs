using System.Diagnostics;
using Torvela.App;
using Torvela.Platform.Layout;
using Torvela.Platform.Logging;

namespace Torvela.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game with these options; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?>? env = null)
    {
        GameApp? app = null;
        try
        {
            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                stdout.WriteLine(CommandLine.Usage);
                return 0;
            }
            var folders = PlayerFolders.For(options.Profile, env);
            var settings = options.Apply(GameSettings.Load(folders.SettingsFile));
            var log = new Logger(stderr) { Verbose = settings.Verbose };
            ScriptRunner? script = null;
            if (options.Script is not null)
            {
                if (!File.Exists(options.Script)) throw new SettingsException($"option --script: no file {options.Script}");
                script = ScriptRunner.Parse(options.Script, File.ReadAllText(options.Script));
            }
            if (!options.Headless) log.Info("torvela: the window is not available yet; running headless");

            var platform = DesktopPlatform.Create(folders, settings, log);
            var (config, server) = GameServerChoice.Resolve(settings, folders, log);
            using (server)
            {
                app = GameApp.Build(platform, log, DateTime.Now, config);
                HeadlessLoop.Run(app, script);
            }
            return 0;
        }
        catch (Exception e) when (e is SettingsException or ScriptException or LayoutException)
        {
            stderr.WriteLine("torvela: " + e.Message);
            return 2;
        }
    }
}
