/*
 * Checks how a player's choices move between the settings file in a fresh temporary folder, the
 * GameSettings of one run and the SettingsFilePreferences that stores changes. Start loads the
 * file, lays the command line over it and gives the same GameSettings object to the preferences. A
 * test can then compare the preference, the run and the file read again. xunit makes a new
 * instance for each test, so no test sees another's folder.
 */
using System.Text.Json.Nodes;
using Torvela.App;
using Torvela.Platform.Logging;

namespace Torvela.Desktop.Tests;

public sealed class SettingsFilePreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("torvela-prefs-").FullName;

    /// <summary>
    /// Nothing here creates the "torvela" subfolder. Tests that need a file beforehand make it
    /// themselves; the full-screen test leaves that to the first saved choice.
    /// </summary>
    private string SettingsFile => Path.Combine(_dir, "torvela", "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (SettingsFilePreferences prefs, GameSettings run) Start(params string[] args)
    {
        var run = CommandLine.Parse(args).Apply(GameSettings.Load(SettingsFile));
        return (new SettingsFilePreferences(SettingsFile, run, new Logger()), run);
    }

    /// <summary>
    /// JsonNode.Parse with default options rejects comments and trailing commas, so this also
    /// requires that what the preferences saved is strict JSON.
    /// </summary>
    private JsonObject File() => JsonNode.Parse(System.IO.File.ReadAllText(SettingsFile))!.AsObject();

    [Fact]
    public void Each_choice_is_kept_alone_beside_the_file_s_other_settings_and_the_next_start_reads_it()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        // The comment, the trailing comma and the capital in "Language" are deliberate: loading
        // has to accept all three, and saving has to match the key whatever its case.
        System.IO.File.WriteAllText(SettingsFile, "{\n  // the player's own\n  \"Language\": \"ko\",\n  \"server\": \"http://game.example/\",\n}\n");
        var (prefs, run) = Start("--lang", "en");
        Assert.Equal("en", prefs.Language); // the command line wins for this run

        prefs.MusicVolume = 0.3f;
        prefs.EffectsVolume = 2f; // out of range: held to full

        var file = File();
        Assert.Equal("ko", (string?)file["Language"]); // this run's language stays out of the file
        Assert.Equal("http://game.example/", (string?)file["server"]);
        Assert.Equal(0.3f, (float)file["musicVolume"]!);
        Assert.Equal(1f, run.EffectsVolume);

        prefs.Language = "en";
        // "Language" stood first and "language" comes last, so the old key was taken out and the
        // new one appended.
        Assert.Equal(["server", "musicVolume", "effectsVolume", "language"], File().Select(p => p.Key).ToArray()); // one spelling of each key

        var next = GameSettings.Load(SettingsFile);
        Assert.Equal(("en", 0.3f, 1f, false), (next.Language, next.MusicVolume, next.EffectsVolume, next.FullScreen));
    }

    [Fact]
    public void Full_screen_is_kept_and_handed_to_the_window_once_per_change()
    {
        var (prefs, _) = Start();
        Assert.False(prefs.CanFullScreen);
        var shown = new List<bool>();
        prefs.FullScreenChanged = shown.Add;
        Assert.True(prefs.CanFullScreen);

        prefs.FullScreen = true;
        // Setting the value it already has must not call the window again, so the list stays at
        // one entry.
        prefs.FullScreen = true;
        Assert.Equal([true], shown);
        Assert.True(GameSettings.Load(SettingsFile).FullScreen);
        Assert.Equal(["fullScreen"], File().Select(p => p.Key).ToArray()); // a new file holds the choice alone

        // Only this run's settings turn to windowed; the next line reads the file again to show
        // that its true was left alone.
        Assert.False(Start("--size", "800x600").run.FullScreen); // a size asked for starts that run in a window
        Assert.True(GameSettings.Load(SettingsFile).FullScreen);

        prefs.FullScreen = false;
        Assert.Equal([true, false], shown);
        Assert.False(Start().run.FullScreen);
    }

    [Theory]
    [InlineData("{ \"musicVolume\": 1.5 }", "musicVolume")]
    [InlineData("{ \"effectsVolume\": -0.1 }", "effectsVolume")]
    [InlineData("{ \"fullScreen\": \"yes\" }", "fullScreen")]
    public void A_bad_value_in_the_file_stops_the_start_naming_the_setting(string json, string setting)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        System.IO.File.WriteAllText(SettingsFile, json);
        var e = Assert.Throws<SettingsException>(() => GameSettings.Load(SettingsFile));
        Assert.Contains(setting, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_keeps_the_choice_for_the_run()
    {
        // With a folder at that path neither reading nor writing a file can succeed, yet Start and
        // the setter must not throw.
        Directory.CreateDirectory(SettingsFile); // a folder where the file should be
        var (prefs, run) = Start();
        prefs.MusicVolume = 0.5f;
        Assert.Equal(0.5f, prefs.MusicVolume);
        Assert.Equal(0.5f, run.MusicVolume);
    }
}
