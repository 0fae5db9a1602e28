using Torvela.Platform.Adverts;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Seams;

/// <summary>The seams to the outside world that a host hands to the game.</summary>
public sealed class PlatformServices
{
    public required IHttp Http { get; init; }
    public required IFileStore Files { get; init; }
    public required ISignIn SignIn { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IAudio Audio { get; init; }
    public required IAppControl App { get; init; }
    public required IShareSheet Share { get; init; }
    public required IOffscreenRenderer Offscreen { get; init; }

    /// <summary>Packaged resources (layout, tables, art) by name.</summary>
    public required IResources Resources { get; init; }

    /// <summary>Where platform callbacks go to be run on the frame loop.</summary>
    public required CallbackQueue Callbacks { get; init; }

    /// <summary>The player's kept choices of the options; a host that gives none keeps them for the run.</summary>
    public IPreferences Preferences { get; init; } = new Headless.MemoryPreferences();

    /// <summary>The game's chance (which music plays, say): seeded, so a run repeats, unless the host gives an unseeded one.</summary>
    public Random Random { get; init; } = new(0);

    private IPrimaryAdNetwork? _primaryAds;
    private IFallbackAdNetwork? _fallbackAds;

    /// <summary>The primary advert network; a host that gives none has one that never finds an advert.</summary>
    public IPrimaryAdNetwork PrimaryAds
    {
        get => _primaryAds ??= new SimulatedPrimaryAdNetwork(Callbacks, new SimulatedAdSettings { FillRate = 0 });
        init => _primaryAds = value;
    }

    /// <summary>The fallback advert network; a host that gives none has one that never finds an advert.</summary>
    public IFallbackAdNetwork FallbackAds
    {
        get => _fallbackAds ??= new SimulatedFallbackAdNetwork(Callbacks, new SimulatedAdSettings { FillRate = 0 });
        init => _fallbackAds = value;
    }
}
