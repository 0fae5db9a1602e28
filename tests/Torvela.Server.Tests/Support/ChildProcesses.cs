using System.Collections.Concurrent;
using System.Diagnostics;

namespace Torvela.Server.Tests;

/// <summary>
/// The processes the tests start (servers, HAProxy): each is killed when the test that started it
/// stops it, and any still running when the test host exits, so that a test that timed out or a
/// host that was stopped leaves none behind.
/// </summary>
internal static class ChildProcesses
{
    private static readonly ConcurrentDictionary<int, Process> Running = new();

    static ChildProcesses()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var p in Running.Values) Kill(p);
        };
    }

    /// <summary>Starts the process and keeps it until <see cref="StopAsync"/>.</summary>
    public static void Start(Process process)
    {
        process.Start();
        Running[process.Id] = process;
    }

    /// <summary>SIGKILL, and the process's end awaited (10 s at most).</summary>
    public static async Task StopAsync(Process process)
    {
        Kill(process);
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        Running.TryRemove(process.Id, out _);
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { } // exited meanwhile
    }
}
