using System.Text.Json.Serialization;
using Torvela.Platform.Adverts;

namespace Torvela.App;

/// <summary>
/// The "adverts" part of the settings: the networks' identifiers and, because on the desktop both
/// networks are simulated, how often each finds an advert, how long a load takes and how long an
/// advert runs.
/// </summary>
public sealed class AdvertSettings
{
    public string AppId { get; set; } = "";
    public bool IsTest { get; set; }
    public string BannerUnit { get; set; } = "";
    public string BannerTestUnit { get; set; } = "";
    public string InterstitialUnit { get; set; } = "";
    public string InterstitialTestUnit { get; set; } = "";
    public string RewardedVideoUnit { get; set; } = "";
    public string RewardedVideoTestUnit { get; set; } = "";
    public string TestDevice { get; set; } = "";
    public string FallbackGameId { get; set; } = "";

    // A settings file that names one value of a network keeps the others given here.
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public SimulatedAdSettings Primary { get; set; } = new() { FillRate = 0.9, LoadSeconds = 2, LengthSeconds = 6 };
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public SimulatedAdSettings Fallback { get; set; } = new() { FillRate = 0.75, LoadSeconds = 3, LengthSeconds = 8 };

    public AdvertIdentifiers Identifiers() => new()
    {
        AppId = AppId, IsTest = IsTest,
        BannerUnit = BannerUnit, BannerTestUnit = BannerTestUnit,
        InterstitialUnit = InterstitialUnit, InterstitialTestUnit = InterstitialTestUnit,
        RewardedVideoUnit = RewardedVideoUnit, RewardedVideoTestUnit = RewardedVideoTestUnit,
        TestDevice = TestDevice, FallbackGameId = FallbackGameId,
    };

    /// <summary>Checks each value; <paramref name="source"/> names where they came from.</summary>
    public void Validate(string source)
    {
        if (TestDevice.Length > 0 && !(TestDevice.Length == 32 && TestDevice.All(char.IsAsciiHexDigit)))
            throw new SettingsException($"{source}: setting adverts.testDevice must be 32 hexadecimal digits, not \"{TestDevice}\"");
        if (FallbackGameId.Length > 0 && !FallbackGameId.All(char.IsAsciiDigit))
            throw new SettingsException($"{source}: setting adverts.fallbackGameId must be a number, not \"{FallbackGameId}\"");
        foreach (var (name, network) in new[] { ("primary", Primary), ("fallback", Fallback) })
        {
            if (network is null) throw new SettingsException($"{source}: setting adverts.{name} must not be null");
            if (network.Problem() is { } problem) throw new SettingsException($"{source}: setting adverts.{name}.{problem}");
        }
    }
}
