using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Adverts;

/// <summary>
/// A primary advert network without a network: a load takes <see cref="SimulatedAdSettings.LoadSeconds"/>
/// and finds an advert at the fill rate, and an advert plays on the game's advert screen for
/// <see cref="SimulatedAdSettings.LengthSeconds"/>. Every event comes a frame or more after what
/// caused it, on the frame loop. The banner is made but never shown.
/// </summary>
public sealed class SimulatedPrimaryAdNetwork : IPrimaryAdNetwork
{
    private readonly FrameTimer _timer;
    private readonly Random _random;
    private readonly Logger? _log;
    private readonly Video _video;
    private IAdvertScreen? _screen;

    public SimulatedPrimaryAdNetwork(CallbackQueue callbacks, SimulatedAdSettings settings, Random? random = null, Logger? log = null)
    {
        _timer = new FrameTimer(callbacks);
        _random = random ?? new Random(0); // the same draws every run unless the host passes its own
        _log = log;
        Settings = settings;
        _video = new Video(this);
    }

    /// <summary>Read at every load and showing, so a test or a player may change them while the game runs.</summary>
    public SimulatedAdSettings Settings { get; }

    public string AppId { get; private set; } = "";
    public bool Initialized { get; private set; }

    /// <summary>Every load asked of the network, with its ad unit and request.</summary>
    public List<(string AdUnitId, AdRequest Request)> Loads { get; } = new();

    public IRewardedVideo RewardedVideo => _video;

    public void Initialize(string appId)
    {
        AppId = appId;
        Initialized = true;
    }

    public void UseScreen(IAdvertScreen screen) => _screen = screen;

    public IBannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position) => new Banner(adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this, adUnitId);

    // A load's outcome is drawn when it completes, so a change of the fill rate counts at once.
    private void Load(string what, string adUnitId, AdRequest request, Action filled, Action<string> failed)
    {
        Loads.Add((adUnitId, request));
        if (!Initialized)
        {
            _timer.After(0, () => failed("the network was not initialised"));
            return;
        }
        _timer.After(Settings.LoadSeconds, () =>
        {
            if (_random.NextDouble() < Settings.FillRate)
            {
                _log?.Detail($"primary advert network: {what} loaded");
                filled();
            }
            else
            {
                _log?.Detail($"primary advert network: no {what} to fill");
                failed("No fill");
            }
        });
    }

    private AdvertShowing? Present(bool rewarded, string what)
    {
        var showing = new AdvertShowing(Settings.LengthSeconds, rewarded, skippable: false);
        if (_screen is null || !_screen.Show(showing))
        {
            _log?.Error($"primary advert network: no screen to show the {what} on");
            return null;
        }
        _timer.Play(showing);
        return showing;
    }

    private void Later(Action act) => _timer.After(0, act);

    private enum State { Empty, Loading, Loaded, Showing }

    private sealed class Video(SimulatedPrimaryAdNetwork network) : IRewardedVideo
    {
        private State _state;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Started;
        public event Action<AdReward>? Rewarded;
        public event Action? Closed;

        // The house advert has nothing to follow out of the game, so this never happens.
        public event Action? LeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request, string adUnitId)
        {
            // One video at a time: a load while one is loading or loaded is that one.
            if (_state != State.Empty) return;
            _state = State.Loading;
            network.Load("rewarded video", adUnitId, request,
                () => { _state = State.Loaded; Loaded?.Invoke(); },
                why => { _state = State.Empty; FailedToLoad?.Invoke(why); });
        }

        public bool IsLoaded() => _state == State.Loaded;

        public void Show()
        {
            if (_state != State.Loaded) return;
            if (network.Present(rewarded: true, "rewarded video") is not { } showing) return;
            _state = State.Showing;
            network.Later(() => Opening?.Invoke());
            network.Later(() => Started?.Invoke());
            showing.Ended += () => network.Later(() => Rewarded?.Invoke(new AdReward("reward", 1)));
            showing.Closed += () =>
            {
                _state = State.Empty;
                network.Later(() => Closed?.Invoke());
            };
        }
    }

    private sealed class Interstitial(SimulatedPrimaryAdNetwork network, string adUnitId) : IInterstitialAd
    {
        private State _state;
        private bool _used, _destroyed;

        public event Action? Closed;
        public event Action<string>? FailedToLoad;

        public void LoadAd(AdRequest request)
        {
            if (_destroyed || _used || _state != State.Empty) return;
            _state = State.Loading;
            network.Load("interstitial", adUnitId, request,
                () => { if (!_destroyed) _state = State.Loaded; },
                why =>
                {
                    _state = State.Empty;
                    if (!_destroyed) FailedToLoad?.Invoke(why);
                });
        }

        public bool IsLoaded() => !_destroyed && _state == State.Loaded;

        public void Show()
        {
            if (!IsLoaded()) return;
            if (network.Present(rewarded: false, "interstitial") is not { } showing) return;
            _state = State.Showing;
            _used = true; // shown once; a new one is made for the next
            showing.Closed += () =>
            {
                _state = State.Empty;
                network.Later(() => { if (!_destroyed) Closed?.Invoke(); });
            };
        }

        public void Destroy() => _destroyed = true;
    }

    private sealed record Banner(string AdUnitId, BannerSize Size, AdPosition Position) : IBannerView
    {
        public void Destroy() { }
    }
}
