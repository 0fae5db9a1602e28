using System.Text.Json;

namespace Torvela.App;

/// <summary>
/// The player's settings: from the settings file, overridden by the command line. A bad value
/// fails the start with a message that names the setting.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The player's display name for the local sign-in; empty uses the system's user name.</summary>
    public string PlayerName { get; set; } = "";

    /// <summary>"ko", "en", or empty for the system's language.</summary>
    public string Language { get; set; } = "";

    /// <summary>The game server's endpoint; empty starts the embedded server.</summary>
    public string Server { get; set; } = "";

    /// <summary>A file whose first line is the cipher key.</summary>
    public string KeyFile { get; set; } = "";

    /// <summary>The application's store page, opened when an update is required.</summary>
    public string StorePage { get; set; } = "";

    /// <summary>False makes the local sign-in report failure (the device fallback then applies).</summary>
    public bool SignIn { get; set; } = true;

    /// <summary>A TrueType font with Hangul and Latin glyphs; empty looks for one on the system.</summary>
    public string Font { get; set; } = "";

    /// <summary>The music's volume, 0 to 1; the options change it.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The sound effects' volume, 0 to 1; the options change it.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Start full screen rather than in a window; the options change it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Show the platform's detail lines.</summary>
    public bool Verbose { get; set; }

    /// <summary>The advert networks: their identifiers, and how the simulated ones behave.</summary>
    [System.Text.Json.Serialization.JsonObjectCreationHandling(System.Text.Json.Serialization.JsonObjectCreationHandling.Populate)]
    public AdvertSettings Adverts { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the settings file; a missing file gives the defaults.</summary>
    public static GameSettings Load(string path)
    {
        if (!File.Exists(path)) return new GameSettings();
        GameSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 1 } p ? $" (setting {p.TrimStart('$', '.')})" : "";
            throw new SettingsException($"{path}: bad settings{where}: {e.Message}");
        }
        settings ??= new GameSettings();
        settings.Validate(path);
        return settings;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Json) + "\n");
    }

    /// <summary>Checks each value; <paramref name="source"/> names where they came from.</summary>
    public void Validate(string source)
    {
        if (Language is not ("" or "ko" or "en"))
            throw new SettingsException($"{source}: setting language must be \"ko\" or \"en\", not \"{Language}\"");
        if (Server.Length > 0 && !(Uri.TryCreate(Server, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
            throw new SettingsException($"{source}: setting server must be an http or https address, not \"{Server}\"");
        if (Font.Length > 0 && !File.Exists(Font))
            throw new SettingsException($"{source}: setting font: no file {Font}");
        if (StorePage.Length > 0 && !Uri.TryCreate(StorePage, UriKind.Absolute, out _))
            throw new SettingsException($"{source}: setting storePage must be an address, not \"{StorePage}\"");
        if (!(MusicVolume is >= 0 and <= 1))
            throw new SettingsException($"{source}: setting musicVolume must be from 0 to 1, not {MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (!(EffectsVolume is >= 0 and <= 1))
            throw new SettingsException($"{source}: setting effectsVolume must be from 0 to 1, not {EffectsVolume.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (Adverts is null) throw new SettingsException($"{source}: setting adverts must not be null");
        Adverts.Validate(source);
    }
}
