/*
 * Turns the program's arguments into one object and lays it over the settings read from elsewhere.
 * Parse walks the arguments once, fills the properties and throws a SettingsException at the first
 * bad one; Apply then copies the options that have a settings counterpart into a GameSettings and
 * validates the result. Options such as the script, the profile and the tutorial flag are not
 * copied, so callers read them from this object. For the nullable properties, null means the
 * option was not given, which is how Apply knows to leave a setting alone.
 */
using Torvela.Platform.Adverts;

namespace Torvela.App;

/// <summary>The program's options. Unknown options and missing values fail with a message naming them.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    public string? Script { get; private set; }
    public string? Profile { get; private set; }
    public string? Name { get; private set; }
    public string? Language { get; private set; }
    public string? Server { get; private set; }
    public string? KeyFile { get; private set; }
    public string? Font { get; private set; }

    /// <summary>A saved picture whose outfit to put on in the dressing room, or null.</summary>
    public string? OutfitFrom { get; private set; }

    /// <summary>The simulated advert networks' behaviour as "FILL[,LOAD[,LENGTH]]", or null to keep the settings'.</summary>
    public string? PrimaryAds { get; private set; }
    public string? FallbackAds { get; private set; }

    /// <summary>The window's starting size in pixels, or null for 1280 x 720.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>Show the tutorial at start, even in a scripted run or when the player has seen it.</summary>
    public bool Tutorial { get; private set; }

    /// <summary>Whether the tutorial opens at start: scripted runs expect the dressing room unless asked.</summary>
    public TutorialAtStart TutorialAtStart => Tutorial ? TutorialAtStart.Always : Script is not null ? TutorialAtStart.Skip : TutorialAtStart.FirstStart;

    /// <summary>
    /// Parse does not read this text, so an option added to its switch must be added here by hand.
    /// The closing quotes set the indentation that is stripped: "usage:" starts at the first column
    /// and the option lines keep two spaces.
    /// </summary>
    public const string Usage = """
        usage: torvela [options]
          --headless          run without a window
          --script FILE       run the steps of FILE after start-up
          --profile NAME      use the data and settings of player NAME
          --name NAME         the player's display name
          --lang ko|en        the game's language (default: the system's)
          --server URL        the game server (default: one inside the game)
          --key-file FILE     the cipher key, on the first line of FILE
          --font FILE         a TrueType font with Hangul and Latin glyphs
          --size WxH          the window's starting size in pixels (default 1280x720)
          --primary-ads FILL[,LOAD[,LENGTH]]   the simulated primary advert network: the share
                              of loads that find an advert (0 to 1), seconds a load takes,
                              seconds an advert runs
          --fallback-ads FILL[,LOAD[,LENGTH]]  the same for the fallback advert network
          --outfit-from FILE  put on the outfit of a saved picture in the dressing room
          --tutorial          show the tutorial at start, even in a scripted run or once seen
          --verbose           show the platform's detail lines
        """;

    /// <summary>
    /// Options may come in any order, and a repeated one overwrites the earlier value. Names match
    /// exactly, including case.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Shares the loop's index and moves it onto the value, so the loop does not read that
            // value as an option: with "--size 800x600 --verbose", i goes from 0 to 1 here and the
            // loop goes on at 2.
            string Value()
            {
                // A following "--" argument counts as a missing value, so "--name --verbose" fails
                // instead of naming the player "--verbose". A single dash or an empty string is
                // accepted as a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new SettingsException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                // Only sets the flag; parsing goes on, so a bad option after it still throws.
                case "--help" or "-h": c.Help = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--tutorial": c.Tutorial = true; break;
                case "--script": c.Script = Value(); break;
                case "--profile": c.Profile = Value(); break;
                case "--name": c.Name = Value(); break;
                case "--lang":
                    c.Language = Value();
                    if (c.Language is not ("ko" or "en")) throw new SettingsException($"option --lang must be ko or en, not \"{c.Language}\"");
                    break;
                case "--server": c.Server = Value(); break;
                case "--key-file": c.KeyFile = Value(); break;
                case "--font": c.Font = Value(); break;
                case "--size": c.WindowSize = ParseSize(Value()); break;
                case "--outfit-from":
                    c.OutfitFrom = Value();
                    if (!File.Exists(c.OutfitFrom)) throw new SettingsException($"option --outfit-from: no file {c.OutfitFrom}");
                    break;
                case "--primary-ads": c.PrimaryAds = CheckAds(a, Value()); break;
                case "--fallback-ads": c.FallbackAds = CheckAds(a, Value()); break;
                default: throw new SettingsException($"unknown option {a} (see --help)");
            }
        }
        return c;
    }

    /// <summary>
    /// Both bounds are inclusive. "1280X720" gives (1280, 720); "1280x720x1" splits into three
    /// parts and fails, as does "300x200", whose width is below 320.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h)
            && w is >= 320 and <= 7680 && h is >= 180 and <= 4320)
            return (w, h);
        throw new SettingsException($"option --size must be WIDTHxHEIGHT in pixels (320x180 to 7680x4320), not \"{text}\"");
    }

    /// <summary>
    /// Parses against default settings only to report a bad text during Parse. The text itself is
    /// kept, because the settings it belongs on top of are not known until Apply.
    /// </summary>
    private static string CheckAds(string option, string text)
    {
        ReadAds(option, text, new SimulatedAdSettings());
        return text;
    }

    private static SimulatedAdSettings ReadAds(string option, string text, SimulatedAdSettings over)
    {
        try
        {
            return SimulatedAdSettings.Parse(text, over);
        }
        catch (FormatException e)
        {
            // Rethrown as the exception type the other option errors use, with the option's name
            // added.
            throw new SettingsException($"option {option} must be FILL[,LOAD[,LENGTH]]: {e.Message}");
        }
    }

    /// <summary>The settings file's values with this command line's on top.</summary>
    public GameSettings Apply(GameSettings settings)
    {
        // Changes the object passed in and returns that same object.
        if (Name is not null) settings.PlayerName = Name;
        if (Language is not null) settings.Language = Language;
        if (Server is not null) settings.Server = Server;
        if (KeyFile is not null) settings.KeyFile = KeyFile;
        if (Font is not null) settings.Font = Font;
        // The flag can only switch this on; without it, a true from the settings stays.
        if (Verbose) settings.Verbose = true;
        if (WindowSize is not null) settings.FullScreen = false; // a size asked for is a window's, for this run
        if (PrimaryAds is not null) settings.Adverts.Primary = ReadAds("--primary-ads", PrimaryAds, settings.Adverts.Primary);
        if (FallbackAds is not null) settings.Adverts.Fallback = ReadAds("--fallback-ads", FallbackAds, settings.Adverts.Fallback);
        // Comes last so that the check covers the merged values.
        settings.Validate("command line");
        return settings;
    }
}
