using Torvela.Presentation;
using Torvela.App;
using Torvela.Core;
using Torvela.Platform.Adverts;
using Torvela.Platform.Headless;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Ui;

namespace Torvela.Tests.Support;

/// <summary>
/// The packaged application on scripted seams, stepped by a headless host. Configure the seams
/// in the callback before the application is built.
/// </summary>
public sealed class TestGame
{
    public CallbackQueue Callbacks { get; } = new();
    public Logger Log { get; } = new();
    public ScriptedHttp Http { get; }
    public ScriptedSignIn SignIn { get; }
    public FixedDevice Device { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public RecordingAppControl AppControl { get; } = new();
    public MemoryFileStore Files { get; } = new();
    public RecordingShareSheet Share { get; } = new();
    public MemoryPreferences Preferences { get; set; } = new();

    /// <summary>The off-screen seam: a blank picture per render unless a test puts a real one here.</summary>
    public IOffscreenRenderer Offscreen { get; set; } = new BlankOffscreenRenderer();
    public OverlayResources Resources { get; } = OverlayResources.OverPackage();
    /// <summary>The game's configuration; like a scripted run, the tutorial stays shut at start unless a test asks.</summary>
    public GameConfig Config { get; set; } = new() { StorePage = "https://store.example/torvela", Tutorial = TutorialAtStart.Skip };

    /// <summary>How the simulated advert networks behave; changes count from the next load or showing.</summary>
    public SimulatedAdSettings PrimaryAdSettings { get; } = new();
    public SimulatedAdSettings FallbackAdSettings { get; } = new();

    public SimulatedPrimaryAdNetwork PrimaryAds { get; private set; } = null!;
    public SimulatedFallbackAdNetwork FallbackAds { get; private set; } = null!;

    /// <summary>A real HTTP seam in place of the scripted one (for a server on loopback).</summary>
    public Func<CallbackQueue, IHttp>? RealHttp { get; set; }

    public GameApp App { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;

    private TestGame()
    {
        Http = new ScriptedHttp(Callbacks);
        SignIn = new ScriptedSignIn(Callbacks);
    }

    public static TestGame Boot(Action<TestGame>? configure = null)
    {
        var game = new TestGame();
        configure?.Invoke(game);
        game.PrimaryAds = new SimulatedPrimaryAdNetwork(game.Callbacks, game.PrimaryAdSettings, new Random(1), game.Log);
        game.FallbackAds = new SimulatedFallbackAdNetwork(game.Callbacks, game.FallbackAdSettings, new Random(2), game.Log);
        var platform = new PlatformServices
        {
            Callbacks = game.Callbacks,
            Http = game.RealHttp?.Invoke(game.Callbacks) ?? game.Http,
            Files = game.Files,
            SignIn = game.SignIn,
            Device = game.Device,
            Audio = game.Audio,
            App = game.AppControl,
            Share = game.Share,
            Offscreen = game.Offscreen,
            Resources = game.Resources,
            PrimaryAds = game.PrimaryAds,
            FallbackAds = game.FallbackAds,
            Preferences = game.Preferences,
        };
        game.App = GameApp.Build(platform, game.Log, new DateTime(2026, 12, 23, 10, 0, 0), game.Config);
        game.Host = new HeadlessHost(game.App.Scene);
        return game;
    }

    public GAMEROOMSTATE State => Main.m_Stage.GetState();

    /// <summary>Whether the object with this UI ID is shown.</summary>
    // A panel fading out is already gone for the player: it still draws but takes no touch.
    public bool Shown(int id) => UI_IDManager.FindObject(id) is { activeInHierarchy: true } o && !PanelActionManager.IsFadingOut(o);

    /// <summary>Taps the widget with this UI ID through the pointer's hit testing.</summary>
    public void Click(int id)
    {
        var widget = UI_IDManager.FindObject(id)?.GetComponent<Widget>()
                     ?? throw new InvalidOperationException($"no widget with UI ID {id}");
        Host.Tap(widget);
    }

    public string? Text(int id) => UI_IDManager.FindInID<UiLabel>(id)?.text;

    /// <summary>Runs frames until the state machine reaches <paramref name="state"/>.</summary>
    public void RunTo(GAMEROOMSTATE state, double maxSeconds = 10)
        => Assert.True(Host.RunUntil(() => State == state, maxSeconds), $"state stayed {State}, wanted {state}");
}
