namespace Torvela.Platform.Seams;

/// <summary>One request for an advert of the primary network, naming the devices that must only get test adverts.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices)
{
    /// <summary>The name that stands for any emulator among the test devices.</summary>
    public const string Emulator = "EMULATOR";

    /// <summary>A request naming the emulator and <paramref name="testDevice"/> (left out when empty).</summary>
    public static AdRequest ForTestDevices(string testDevice)
        => new(testDevice.Length > 0 ? [Emulator, testDevice] : [Emulator]);
}
