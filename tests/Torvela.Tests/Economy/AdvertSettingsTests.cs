/*
 * Checks how advert settings are read from JSON, how command-line options override them, and that
 * bad values of either kind end in a SettingsException. Load writes the text to a real file and
 * reads it back through GameSettings.Load. Each test case gets its own instance, and so its own
 * temporary folder, which Dispose deletes.
 */
using Torvela.App;

namespace Torvela.Tests.Economy;

/// <summary>The advert settings in the settings file and the script-friendly options over them.</summary>
public sealed class AdvertSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-advert-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private GameSettings Load(string json)
    {
        var path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, json);
        return GameSettings.Load(path);
    }

    [Fact]
    public void A_network_named_in_part_keeps_the_rest_of_its_defaults()
    {
        var defaults = new AdvertSettings();
        var settings = Load("""{ "adverts": { "testDevice": "0123456789abcdef0123456789ABCDEF", "fallback": { "fillRate": 0.5 } } }""");
        var ads = settings.Adverts;
        // Expected values come from a fresh AdvertSettings, so changing a default does not break
        // this test; only the 0.5 is written out.
        Assert.Equal((0.5, defaults.Fallback.LoadSeconds, defaults.Fallback.LengthSeconds), (ads.Fallback.FillRate, ads.Fallback.LoadSeconds, ads.Fallback.LengthSeconds));
        Assert.Equal((defaults.Primary.FillRate, defaults.Primary.LoadSeconds, defaults.Primary.LengthSeconds), (ads.Primary.FillRate, ads.Primary.LoadSeconds, ads.Primary.LengthSeconds));
        // The mixed case of the identifier must come through exactly as written.
        Assert.Equal("0123456789abcdef0123456789ABCDEF", ads.Identifiers().TestDevice);
        Assert.Equal("", ads.Identifiers().AppId); // no identifier is built in
    }

    [Theory]
    [InlineData("""{ "adverts": { "testDevice": "12345" } }""", "adverts.testDevice")]
    [InlineData("""{ "adverts": { "fallbackGameId": "abc" } }""", "adverts.fallbackGameId")]
    [InlineData("""{ "adverts": { "primary": { "fillRate": 1.5 } } }""", "adverts.primary.fillRate")]
    [InlineData("""{ "adverts": { "fallback": { "lengthSeconds": 0 } } }""", "adverts.fallback.lengthSeconds")]
    [InlineData("""{ "adverts": { "fallback": { "loadSeconds": -1 } } }""", "adverts.fallback.loadSeconds")]
    [InlineData("""{ "adverts": { "primary": null } }""", "adverts.primary")]
    [InlineData("""{ "adverts": { "primary": { "fill": 1 } } }""", "adverts.primary")]
    public void A_bad_advert_setting_stops_the_start_naming_it(string json, string setting)
    {
        var e = Assert.Throws<SettingsException>(() => Load(json));
        // The path must appear in the message, in any letter case. For the unknown key "fill" only
        // the enclosing adverts.primary is expected, not the key itself.
        Assert.Contains(setting, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("--primary-ads", "0", 0, 2, 6)]
    [InlineData("--primary-ads", "1,0.5", 1, 0.5, 6)]
    [InlineData("--fallback-ads", "0.25,1,3", 0.25, 1, 3)]
    public void An_option_sets_a_networks_fill_then_its_load_and_length_over_the_settings(string option, string value, double fill, double load, double length)
    {
        // Both networks start from a load of 2 and a length of 6, so a part missing from the
        // option shows up as the file's value: "1,0.5" gives fill 1 and load 0.5 and leaves the
        // length at 6.
        var settings = CommandLine.Parse([option, value]).Apply(Load("""{ "adverts": { "primary": { "loadSeconds": 2, "lengthSeconds": 6 }, "fallback": { "loadSeconds": 2, "lengthSeconds": 6 } } }"""));
        var network = option == "--primary-ads" ? settings.Adverts.Primary : settings.Adverts.Fallback;
        Assert.Equal((fill, load, length), (network.FillRate, network.LoadSeconds, network.LengthSeconds));
    }

    [Theory]
    [InlineData("often")]
    [InlineData("2")]
    [InlineData("1,2,3,4")]
    [InlineData("1,2,0")]
    public void A_bad_advert_option_is_refused_before_the_start(string value)
    {
        // Parse alone must throw, before Apply or any settings file is involved. The cases are a
        // word, a fill above 1, a fourth part and a length of zero.
        var e = Assert.Throws<SettingsException>(() => CommandLine.Parse(["--fallback-ads", value]));
        Assert.Contains("--fallback-ads", e.Message);
    }
}
