using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Torvela.Server.Tests;

/// <summary>
/// HAProxy in front of game servers, with the configuration tools/services.sh writes
/// (tools/haproxy.cfg): round robin, each server's health read from its ops listener. Killed when
/// disposed, and when the test host exits.
/// </summary>
public sealed class HaProxy : IAsyncDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();

    private HaProxy(Process process, string url) => (_process, Url) = (process, url);

    /// <summary>The address players post to.</summary>
    public string Url { get; }

    /// <summary>The configuration for HAProxy on 127.0.0.1:<paramref name="port"/> before these servers (game address, ops address).</summary>
    public static string Configuration(int port, IReadOnlyList<(string Url, string OpsUrl)> servers)
    {
        var lines = new List<string>();
        foreach (var line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "haproxy.cfg")))
        {
            if (!line.Contains("@NAME@", StringComparison.Ordinal))
            {
                lines.Add(line.Replace("@LISTEN@", $"127.0.0.1:{port}", StringComparison.Ordinal));
                continue;
            }
            lines.AddRange(servers.Select((s, i) => line.Replace("@NAME@", $"s{i}", StringComparison.Ordinal)
                .Replace("@ADDRESS@", new Uri(s.Url).Authority, StringComparison.Ordinal)
                .Replace("@OPS_PORT@", new Uri(s.OpsUrl).Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)));
        }
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Starts HAProxy on a free loopback port, its configuration in <paramref name="folder"/>, and waits until it takes connections.</summary>
    public static async Task<HaProxy> StartAsync(string folder, IReadOnlyList<(string Url, string OpsUrl)> servers)
    {
        var program = NeedsProgramAttribute.Find("haproxy") ?? throw new InvalidOperationException("haproxy is not on PATH");
        var config = Path.Combine(folder, "haproxy.cfg");
        var problems = new List<string>();
        // The port is free when chosen; another may take it before HAProxy binds, so a few tries.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            int port;
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            await File.WriteAllTextAsync(config, Configuration(port, servers)).ConfigureAwait(false);
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", config, "-db" }) info.ArgumentList.Add(a);
            var process = new Process { StartInfo = info };
            var proxy = new HaProxy(process, $"http://127.0.0.1:{port}/");
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) proxy._output.Enqueue(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) proxy._output.Enqueue(e.Data); };
            ChildProcesses.Start(process);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (await Listening(process, port).ConfigureAwait(false)) return proxy;
            problems.Add(string.Join('\n', proxy._output));
            await proxy.DisposeAsync().ConfigureAwait(false);
        }
        throw new InvalidOperationException("HAProxy did not start:\n" + string.Join("\n", problems));
    }

    private static async Task<bool> Listening(Process process, int port)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10;
        while (!process.HasExited && Stopwatch.GetTimestamp() < until)
        {
            using var client = new TcpClient();
            try
            {
                await client.ConnectAsync(IPAddress.Loopback, port).ConfigureAwait(false);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(50).ConfigureAwait(false);
            }
        }
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        await ChildProcesses.StopAsync(_process).ConfigureAwait(false);
        _process.Dispose();
    }
}
