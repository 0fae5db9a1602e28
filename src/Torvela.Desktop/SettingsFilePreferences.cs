using System.Text.Json;
using System.Text.Json.Nodes;
using Torvela.App;
using Torvela.Platform.Logging;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>
/// The options' choices, kept in the settings file. Each change reads the file afresh and writes
/// back that one setting beside the others as they were, so what the command line gave for this
/// run stays out of the file.
/// </summary>
public sealed class SettingsFilePreferences(string path, GameSettings current, Logger log) : IPreferences
{
    /// <summary>Called when the player switches full screen on or off; the window applies it.</summary>
    public Action<bool>? FullScreenChanged { get; set; }

    public bool CanFullScreen => FullScreenChanged is not null;

    public string Language
    {
        get => current.Language;
        set => Keep("language", current.Language = value);
    }

    public float MusicVolume
    {
        get => current.MusicVolume;
        set => Keep("musicVolume", current.MusicVolume = Math.Clamp(value, 0f, 1f));
    }

    public float EffectsVolume
    {
        get => current.EffectsVolume;
        set => Keep("effectsVolume", current.EffectsVolume = Math.Clamp(value, 0f, 1f));
    }

    public bool FullScreen
    {
        get => current.FullScreen;
        set
        {
            if (value == current.FullScreen) return;
            Keep("fullScreen", current.FullScreen = value);
            FullScreenChanged?.Invoke(value);
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private void Keep(string key, JsonNode? value)
    {
        try
        {
            var file = File.Exists(path)
                ? JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                : new JsonObject();
            if (file is null) throw new SettingsException("not an object");
            // The file's keys are read without regard to case: one spelling stays.
            foreach (var old in file.Select(p => p.Key).Where(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)).ToList())
                file.Remove(old);
            file[key] = value;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.ToJsonString(Indented) + "\n");
        }
        catch (Exception e) when (e is SettingsException or JsonException or IOException or UnauthorizedAccessException)
        {
            // The choice still holds for this run.
            log.Error($"cannot keep the option {key} in {path}: {e.Message}");
        }
    }
}
