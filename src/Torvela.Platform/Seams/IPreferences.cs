namespace Torvela.Platform.Seams;

/// <summary>
/// The choices a player makes in the game's options that outlive the run: the language, the music
/// and effect volumes and full screen. Each change is kept at once, on its own, so a value given
/// for one run only (on the command line, say) is never written back by a change of another.
/// </summary>
public interface IPreferences
{
    /// <summary>"ko", "en", or empty for the system's language.</summary>
    string Language { get; set; }

    /// <summary>0 to 1.</summary>
    float MusicVolume { get; set; }

    /// <summary>0 to 1.</summary>
    float EffectsVolume { get; set; }

    bool FullScreen { get; set; }

    /// <summary>Whether the host can show the game full screen (a window can; a headless run cannot).</summary>
    bool CanFullScreen { get; }
}
