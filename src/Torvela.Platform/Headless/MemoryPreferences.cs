/*
 * Holds settings in fields whose setters all go through one helper, which stores the value and
 * then logs it. The log therefore keeps the order of assignments, including those that repeat the
 * current value.
 */
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>Preferences kept for the run only; <see cref="Saved"/> lists each change as "key=value", for tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private string _language = "";
    private float _music = 1f, _effects = 1f;
    private bool _fullScreen;

    public List<string> Saved { get; } = new();

    public bool CanFullScreen { get; init; } = true;

    public string Language
    {
        get => _language;
        set => Keep(ref _language, value, "language");
    }

    public float MusicVolume
    {
        get => _music;
        // Clamped before storing and logging, so 1.5 becomes 1 and logs "musicVolume=1".
        set => Keep(ref _music, Math.Clamp(value, 0f, 1f), "musicVolume");
    }

    public float EffectsVolume
    {
        get => _effects;
        set => Keep(ref _effects, Math.Clamp(value, 0f, 1f), "effectsVolume");
    }

    public bool FullScreen
    {
        get => _fullScreen;
        set => Keep(ref _fullScreen, value, "fullScreen");
    }

    private void Keep<T>(ref T field, T value, string key)
    {
        field = value;
        // Invariant formatting logs a half as "0.5" whatever the machine's culture.
        Saved.Add(FormattableString.Invariant($"{key}={value}"));
    }
}
