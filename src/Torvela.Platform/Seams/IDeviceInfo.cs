namespace Torvela.Platform.Seams;

public enum SystemLanguage
{
    Korean,
    English,
    Other,
}

/// <summary>The device's stable identifier and the system language.</summary>
public interface IDeviceInfo
{
    /// <summary>A stable per-device identifier text of at least four characters.</summary>
    string DeviceUniqueIdentifier { get; }

    SystemLanguage Language { get; }
}
