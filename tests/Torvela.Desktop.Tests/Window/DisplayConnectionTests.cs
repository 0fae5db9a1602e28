/*
 * Checks what happens when the X display cannot be reached at once. One test starts the whole game
 * as a process on a display number nobody serves and expects an orderly exit with a message. The
 * other calls DisplayConnection.Open first and starts Xvfb only afterwards, so the call has to
 * keep trying. Both need Linux, and the second also needs Xvfb on the PATH.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Torvela.Desktop.Window;

namespace Torvela.Desktop.Tests.Window;

public sealed partial class DisplayConnectionTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("torvela-display-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>A display number, picked at random from a wide range above FIRST, that no X server on this machine has taken.</summary>
    private static string FreeDisplay(int first)
    {
        // Starts at a random number from first to first + 19999 and counts up until neither a lock
        // file nor a socket exists. Either one alone marks the number as taken.
        for (var n = first + Random.Shared.Next(20000); ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
                return $":{n}";
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none or PATH is not set.
    /// </summary>
    private static string? OnPath(string program)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    [Fact]
    public async Task A_display_that_does_not_answer_stops_the_game_with_a_message_instead_of_killing_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Above the numbers xvfb-run and the test below start servers on, so none comes up there meanwhile.
        var display = FreeDisplay(40000);
        var script = Path.Combine(_home, "steps.txt");
        File.WriteAllText(script, "quit\n");
        // Uses the dotnet that runs these tests when there is one, otherwise whichever the PATH
        // gives.
        var dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(dotnet, [GameProgram.Dll, "--script", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        // With a Wayland display still set, the game might not depend on the dead X display at
        // all.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // The home and XDG folders point into the temporary folder, which keeps the game away from
        // the user's own settings and data.
        start.Environment["HOME"] = _home;
        foreach (var (name, dir) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache"), ("XDG_CONFIG_HOME", "config") })
            start.Environment[name] = Path.Combine(_home, dir);

        using var game = Process.Start(start)!;
        // Both streams are read from the start. If nobody emptied them, a full pipe would block
        // the game and it would never exit.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            try { await game.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game did not stop");
            }
        }
        var (output, errors) = (await stdout, await stderr);

        // The exact code matters: a process ended from within the window library would not return
        // the game's own 2 along with the message below.
        Assert.True(game.ExitCode == 2, $"exit code {game.ExitCode}\n{output}{errors}");
        Assert.Contains($"torvela: cannot open the display {display}", errors);
    }

    [Fact]
    public async Task A_display_that_turns_connections_away_for_a_moment_is_waited_for()
    {
        // An X server coming up refuses connections the way one starting over does.
        if (!OperatingSystem.IsLinux() || OnPath("Xvfb") is not { } xvfb) return;
        var display = FreeDisplay(1000);
        // Starts before any server exists, and the 300 ms pause gives the first attempts time to
        // fail. It may keep trying for 20 seconds.
        var opening = Task.Run(() => DisplayConnection.Open(display, TimeSpan.FromSeconds(20)));
        await Task.Delay(300);
        using var server = Process.Start(new ProcessStartInfo(xvfb, [display, "-screen", "0", "64x64x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            // The 30 seconds here exceed Open's own 20, so if Open gives up, its own error is what
            // the test shows.
            using var connection = await opening.WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // Asked to stop, the server takes its lock file and socket away; killed, it leaves them behind.
            kill(server.Id, SigTerm);
            // After ten seconds without an exit the server is killed, so the last wait cannot hang
            // on one that ignores the signal.
            if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
            server.WaitForExit();
        }
    }

    private const int SigTerm = 15;

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which a server cannot catch to clean up, so the milder
    /// signal goes through libc. LibraryImport generates the body, which is why method and class
    /// are partial.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
