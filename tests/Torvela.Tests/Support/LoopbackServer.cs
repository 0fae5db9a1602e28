using Torvela.Platform.Io;
using Torvela.Server;

namespace Torvela.Tests.Support;

/// <summary>The real game server on a free loopback port with a fresh database, and the game pointed at it.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-e2e-").FullName;
    private NetHttp? _http;

    public GameServer Server { get; }
    public List<string> Log { get; } = new();

    /// <summary>A server on the packaged tables, or on the tables in <paramref name="tablesFolder"/>; <paramref name="configure"/> may change its settings (its clock, say).</summary>
    public LoopbackServer(string? tablesFolder = null, Action<GameServerOptions>? configure = null)
    {
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Key = Wire.Key,
            DatabasePath = Path.Combine(_folder, "game.db"),
            Log = line => { lock (Log) Log.Add(line); },
        };
        if (tablesFolder is not null) options.TablesFolder = tablesFolder;
        configure?.Invoke(options);
        Server = GameServer.StartAsync(options).GetAwaiter().GetResult();
    }

    /// <summary>Boots the packaged game talking to this server over real HTTP.</summary>
    public TestGame Boot(Action<TestGame>? configure = null) => TestGame.Boot(g =>
    {
        g.Config = g.Config with { Server1 = Server.Url, tempkey = Wire.Key };
        g.RealHttp = callbacks => _http = new NetHttp(callbacks, TimeSpan.FromSeconds(10));
        configure?.Invoke(g);
    });

    /// <summary>
    /// Boots the game signed in as <paramref name="userId"/>, logs in, and presses start: it returns
    /// with the dressing room open.
    /// </summary>
    public TestGame EnterDressingRoom(string userId, string? name, Action<TestGame>? configure = null)
    {
        var game = Boot(g =>
        {
            g.SignIn.ScriptedUserId = userId;
            if (name is not null) g.SignIn.ScriptedUserName = name;
            configure?.Invoke(g);
        });
        Assert.True(RunUntil(game, () => game.State == Torvela.Core.GAMEROOMSTATE.TITLE && !Torvela.Core.Main.m_PHPServerLayer.isSending()),
            $"{userId}: state {game.State}");
        game.Host.Frame();
        game.Click(Torvela.Core.LoginWindow.StartBtnID);
        game.Host.Seconds(1.1);
        Assert.True(game.Shown(Torvela.Dressing.SelectCharWindow.MainPanelID));
        return game;
    }

    /// <summary>Runs frames until the condition holds, giving the network real time between them.</summary>
    public static bool RunUntil(TestGame game, Func<bool> condition, double maxSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            game.Host.Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        _http?.Dispose();
        Server.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
