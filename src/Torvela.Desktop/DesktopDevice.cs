using System.Globalization;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>The device identifier kept in the data folder, and the language from the settings or the system's locale.</summary>
public sealed class DesktopDevice : IDeviceInfo
{
    public const string IdFile = "device-id";

    public string DeviceUniqueIdentifier { get; }
    public SystemLanguage Language { get; }

    public DesktopDevice(IFileStore files, string languageSetting, Func<string, string?>? env = null)
    {
        DeviceUniqueIdentifier = StableId.ReadOrCreate(files, IdFile);
        Language = languageSetting switch
        {
            "ko" => SystemLanguage.Korean,
            "en" => SystemLanguage.English,
            _ => FromLocale(env ?? Environment.GetEnvironmentVariable),
        };
    }

    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The system language as the locale variables give it (LC_ALL, LC_MESSAGES, LANG), else the culture.</summary>
    public static SystemLanguage FromLocale(Func<string, string?> env)
    {
        var locale = LocaleVariables.Select(env).FirstOrDefault(v => !string.IsNullOrEmpty(v))
                     ?? CultureInfo.CurrentUICulture.Name;
        if (locale.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.Korean;
        if (locale.StartsWith("en", StringComparison.OrdinalIgnoreCase) || locale is "C" or "POSIX" or "C.UTF-8") return SystemLanguage.English;
        return SystemLanguage.Other;
    }
}
