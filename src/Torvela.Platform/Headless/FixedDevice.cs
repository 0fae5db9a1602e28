/*
 * Answers device queries with preset values that a caller can replace at will.
 */
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

public sealed class FixedDevice : IDeviceInfo
{
    public string DeviceUniqueIdentifier { get; set; } = "a1b2c3d4e5f60718";
    public SystemLanguage Language { get; set; } = SystemLanguage.Korean;
}
