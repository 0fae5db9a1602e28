/*
 * Runs the server as a process of its own and owns both that process and its temporary folder.
 * StartAsync writes the key file, asks the server's help text which limits it knows, starts it,
 * and passes process and folder to the private constructor. DisposeAsync ends the process before
 * it deletes the folder.
 */
using System.Diagnostics;

namespace Torvela.Server.Tests;

/// <summary>
/// A stand-alone server process on a fresh database and key of its own, ready for thousands of
/// accounts from 127.0.0.1: the target of the load generator's tests.
/// </summary>
internal sealed class ServerUnderLoad : IAsyncDisposable
{
    private readonly ServerProcess _server;
    private readonly string _folder;

    public Uri Url { get; }
    public string Key => ServerFixture.Key;
    public int Pid => _server.Pid;
    public string DatabasePath => Path.Combine(_folder, "game.db");

    private ServerUnderLoad(ServerProcess server, string folder)
    {
        _server = server;
        _folder = folder;
        Url = new Uri(server.Url);
    }

    public static async Task<ServerUnderLoad> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("torvela-load-").FullName;
        try
        {
            var keyFile = Path.Combine(folder, "server.key");
            await File.WriteAllTextAsync(keyFile, ServerFixture.Key + "\n");
            string[] options = ["--key-file", keyFile, "--db", Path.Combine(folder, "game.db")];
            // Lift the limits on new accounts from one address and network, where the server has them.
            var help = await HelpAsync();
            // A limit is passed only when the help text names it, so a server without that option
            // is not given an argument it does not know.
            foreach (var limit in new[] { "--new-accounts-per-address", "--new-accounts-per-network" })
                if (help.Contains(limit, StringComparison.Ordinal)) options = [.. options, limit, "0"];
            return new ServerUnderLoad(await ServerProcess.StartAsync(options, TimeSpan.FromSeconds(30)), folder);
        }
        catch
        {
            // No instance exists yet that a caller could dispose, so a failed start removes its
            // folder here.
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        // The server has the database open until it ends, so it goes first; a file still held must
        // not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static async Task<string> HelpAsync()
    {
        var dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        using var p = Process.Start(new ProcessStartInfo(dotnet, [Path.Combine(AppContext.BaseDirectory, "Torvela.Server.dll"), "--help"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Read before waiting for the exit: a child blocked on a full pipe would never end.
        var text = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        return text;
    }
}
