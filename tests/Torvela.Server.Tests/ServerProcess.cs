using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Torvela.Server.Tests;

/// <summary>
/// A stand-alone server in a process of its own, on a free loopback port, as it runs in
/// production. Every process started here is killed when disposed, and when the test host exits.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _tail = new();

    /// <summary>The address clients post to, as the server printed it.</summary>
    public string Url { get; private set; } = "";

    /// <summary>The address of the health and metrics listener, as the server printed it; empty without --ops-urls.</summary>
    public string OpsUrl { get; private set; } = "";

    private int _answered;

    /// <summary>Requests the server has logged an answer to so far (its log has a line per request).</summary>
    public int Answered => Volatile.Read(ref _answered);

    private int _id;

    /// <summary>The server's process id, to read its memory from /proc.</summary>
    public int Pid => _id;

    private ServerProcess(Process process) => _process = process;

    /// <summary>
    /// Starts the server with these options (the listening address is added) and waits for its
    /// "listening on" line, and for its "ops listening on" line when the options ask for that listener.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> options, TimeSpan timeout)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Torvela.Server.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var o in options) info.ArgumentList.Add(o);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var server = new ServerProcess(process);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var opsListening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        const string mark = "torvela server: listening on ", opsMark = "ops listening on ";
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            server.Keep(e.Data);
            if (RequestLine().IsMatch(e.Data)) Interlocked.Increment(ref server._answered);
            if (e.Data.StartsWith(mark, StringComparison.Ordinal)) listening.TrySetResult(e.Data[mark.Length..].Trim());
            if (e.Data.StartsWith(opsMark, StringComparison.Ordinal)) opsListening.TrySetResult(e.Data[opsMark.Length..].Trim());
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) server.Keep("stderr: " + e.Data); };
        process.Exited += (_, _) =>
        {
            var stopped = new InvalidOperationException("the server stopped before listening:\n" + server.Tail());
            listening.TrySetException(stopped);
            opsListening.TrySetException(stopped);
        };
        ChildProcesses.Start(process);
        server._id = process.Id;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            server.Url = await listening.Task.WaitAsync(timeout).ConfigureAwait(false);
            if (info.ArgumentList.Contains("--ops-urls")) server.OpsUrl = await opsListening.Task.WaitAsync(timeout).ConfigureAwait(false);
            return server;
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>SIGKILL: the process gets no chance to finish anything. A server that stopped by itself is a fault.</summary>
    public async Task KillAsync()
    {
        if (_process.HasExited) throw new InvalidOperationException($"the server stopped by itself (exit code {_process.ExitCode}):\n{Tail()}");
        await StopAsync().ConfigureAwait(false);
    }

    private Task StopAsync() => ChildProcesses.StopAsync(_process);

    /// <summary>The last lines the server wrote, for a failure message.</summary>
    public string Tail() => string.Join('\n', _tail);

    private void Keep(string line)
    {
        _tail.Enqueue(line);
        while (_tail.Count > 40) _tail.TryDequeue(out _);
    }

    // "getcharinfo user=12 result=... 0.3 ms": the line the server writes for each request it answers.
    [GeneratedRegex(@"^[a-z]+ user=\S* result=")]
    private static partial Regex RequestLine();

    // The host that runs the tests runs the server too, so both use the same runtime.
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync().ConfigureAwait(false);
        }
        finally
        {
            _process.Dispose();
        }
    }
}
