using System.Diagnostics;

namespace Torvela.Server.Tests;

/// <summary>
/// The stand-alone server as its own process on a free loopback port and a fresh database, as
/// it runs for players; its one line per request is read and dropped, so the pipe never fills.
/// </summary>
internal sealed class ServerUnderLoad : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    public Uri Url { get; }
    public string Key { get; }
    public int Pid => _process.Id;

    private ServerUnderLoad(Process process, string folder, Uri url, string key)
    {
        _process = process;
        _folder = folder;
        Url = url;
        Key = key;
    }

    public static async Task<ServerUnderLoad> StartAsync(params string[] options)
    {
        var folder = Directory.CreateTempSubdirectory("torvela-load-").FullName;
        const string key = ServerFixture.Key;
        var keyFile = Path.Combine(folder, "server.key");
        await File.WriteAllTextAsync(keyFile, key + "\n");
        var server = Path.Combine(AppContext.BaseDirectory, "Torvela.Server.dll");
        // Thousands of accounts from one address: lift the limit on new accounts where the server has one.
        var help = await RunAsync(server, "--help");
        string[] limits = help.Contains("--new-accounts-per-address", StringComparison.Ordinal) ? ["--new-accounts-per-address", "0"] : [];

        var start = new ProcessStartInfo(Dotnet(),
            [server, "--urls", "http://127.0.0.1:0", "--key-file", keyFile, "--db", Path.Combine(folder, "game.db"), .. limits, .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            const string Mark = "torvela server: listening on ";
            if (e.Data is { } line && line.StartsWith(Mark, StringComparison.Ordinal)) listening.TrySetResult(line[Mark.Length..].Trim());
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != listening.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
            Directory.Delete(folder, recursive: true);
            throw new InvalidOperationException("the stand-alone server did not start listening");
        }
        return new ServerUnderLoad(process, folder, new Uri(await listening.Task), key);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static string Dotnet()
        => Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";

    private static async Task<string> RunAsync(string server, string argument)
    {
        using var p = Process.Start(new ProcessStartInfo(Dotnet(), [server, argument]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        var text = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        return text;
    }
}
