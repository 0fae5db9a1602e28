using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Adverts;

/// <summary>
/// A fallback advert network without a network. Once initialised it keeps one advert loading or
/// ready for any placement: a load takes <see cref="SimulatedAdSettings.LoadSeconds"/> and finds an
/// advert at the fill rate, and one that finds none tries again. An advert plays on the game's
/// advert screen with a skip control; skipping it is "skipped", closing it after its end
/// "finished". Results come a frame or more later, on the frame loop.
/// </summary>
public sealed class SimulatedFallbackAdNetwork : IFallbackAdNetwork
{
    private readonly FrameTimer _timer;
    private readonly Random _random;
    private readonly Logger? _log;
    private IAdvertScreen? _screen;
    private bool _ready, _loading;

    public SimulatedFallbackAdNetwork(CallbackQueue callbacks, SimulatedAdSettings settings, Random? random = null, Logger? log = null)
    {
        _timer = new FrameTimer(callbacks);
        _random = random ?? new Random(0); // the same draws every run unless the host passes its own
        _log = log;
        Settings = settings;
    }

    /// <summary>Read at every load and showing, so a test or a player may change them while the game runs.</summary>
    public SimulatedAdSettings Settings { get; }

    public string GameId { get; private set; } = "";
    public bool Initialized { get; private set; }

    public void Initialize(string gameId)
    {
        GameId = gameId;
        if (Initialized) return;
        Initialized = true;
        LoadNext();
    }

    public void UseScreen(IAdvertScreen screen) => _screen = screen;

    public bool IsReady(string placementId) => _ready;

    public void Show(string placementId, Action<PlacementResult> resultHandler)
    {
        var showing = _ready ? new AdvertShowing(Settings.LengthSeconds, rewarded: false, skippable: true) : null;
        if (showing is null || _screen is null || !_screen.Show(showing))
        {
            if (showing is not null) _log?.Error($"fallback advert network: no screen to show \"{placementId}\" on");
            _timer.After(0, () => resultHandler(PlacementResult.Failed));
            return;
        }
        _ready = false;
        _timer.Play(showing);
        showing.Closed += () =>
        {
            var result = showing.WasSkipped ? PlacementResult.Skipped : PlacementResult.Finished;
            _timer.After(0, () => resultHandler(result));
            LoadNext();
        };
    }

    private void LoadNext()
    {
        if (_loading || _ready) return;
        _loading = true;
        _timer.After(Settings.LoadSeconds, () =>
        {
            _loading = false;
            if (_random.NextDouble() < Settings.FillRate)
            {
                _log?.Detail("fallback advert network: an advert is ready");
                _ready = true;
            }
            else
            {
                LoadNext();
            }
        });
    }
}
