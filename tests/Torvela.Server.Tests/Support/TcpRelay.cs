using System.Net;
using System.Net.Sockets;

namespace Torvela.Server.Tests;

/// <summary>
/// A loopback relay in front of a service (PostgreSQL, Redis), to play its faults: <see cref="Freeze"/>
/// keeps every connection open and passes nothing, as a stopped process does, until
/// <see cref="Thaw"/> or, at the latest, the freeze's own end; <see cref="Cut"/> closes every
/// connection and refuses new ones until <see cref="Resume"/>, as a service that went down.
/// </summary>
public sealed class TcpRelay : IDisposable
{
    private readonly string _host;
    private readonly int _port;
    private readonly List<TcpClient> _open = new();
    private readonly CancellationTokenSource _stop = new();
    private TcpListener _listener;
    private volatile TaskCompletionSource _flowing = Flowing();

    public TcpRelay(string host, int port)
    {
        (_host, _port) = (host, port);
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptAsync(_listener);
    }

    /// <summary>The loopback port to connect to instead of the service's.</summary>
    public int Port { get; }

    private static TaskCompletionSource Flowing()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    /// <summary>Passes nothing, either way, until thawed or until <paramref name="atMost"/> has passed.</summary>
    public void Freeze(TimeSpan atMost)
    {
        var frozen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _flowing = frozen;
        _ = Task.Delay(atMost, _stop.Token).ContinueWith(_ => frozen.TrySetResult(), TaskScheduler.Default);
    }

    public void Thaw() => _flowing.TrySetResult();

    /// <summary>Closes every connection and stops listening.</summary>
    public void Cut()
    {
        _listener.Stop();
        lock (_open)
        {
            foreach (var c in _open) c.Dispose();
            _open.Clear();
        }
    }

    /// <summary>Listens again, on the same port.</summary>
    public void Resume()
    {
        _listener = new TcpListener(IPAddress.Loopback, Port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _ = AcceptAsync(_listener);
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client, server;
            try
            {
                client = await listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            server = new TcpClient();
            try
            {
                await server.ConnectAsync(_host, _port, _stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                client.Dispose();
                server.Dispose();
                continue;
            }
            lock (_open)
            {
                _open.Add(client);
                _open.Add(server);
            }
            _ = PumpAsync(client, server);
            _ = PumpAsync(server, client);
        }
    }

    private async Task PumpAsync(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16384];
        try
        {
            var input = from.GetStream();
            var output = to.GetStream();
            while (true)
            {
                var n = await input.ReadAsync(buffer, _stop.Token);
                if (n == 0) break;
                await _flowing.Task.WaitAsync(_stop.Token);
                await output.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }
        from.Dispose();
        to.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        Thaw();
        Cut();
        _stop.Dispose();
    }
}
