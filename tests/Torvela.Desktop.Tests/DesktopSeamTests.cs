/*
 * Tests the desktop's local sign-in, its device identifier and its choice of language without a
 * window. A memory file store stands for the player's disk: sharing one between two objects
 * imitates a second run, and a new one imitates another player. Locale variables come from
 * lambdas, so the machine's own settings do not matter.
 */
using Torvela.Desktop;
using Torvela.Platform.Headless;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Desktop.Tests;

public class DesktopSeamTests
{
    /// <summary>
    /// Signs in once on a scene of its own. The answer travels through the callback queue, which
    /// the scene shares, so one Step is needed to deliver it; had none come, reading Value would
    /// throw.
    /// </summary>
    private static (bool ok, LocalSignIn signIn) SignIn(MemoryFileStore files, string name, bool enabled)
    {
        var callbacks = new CallbackQueue();
        var scene = new SceneWorld(new Logger(), new DateTime(2026, 1, 1), callbacks);
        var signIn = new LocalSignIn(files, callbacks, name, enabled);
        bool? answer = null;
        signIn.Authenticate(ok => answer = ok);
        Assert.Null(answer); // answered on the frame loop, not at once
        scene.Step(1 / 30f, new DateTime(2026, 1, 1));
        return (answer!.Value, signIn);
    }

    [Fact]
    public void The_local_player_keeps_one_identifier_and_is_named_as_configured()
    {
        var files = new MemoryFileStore();
        var (ok, first) = SignIn(files, "Mina", enabled: true);
        // The same store is used again, so the identifier saved by the first sign-in is found.
        var (_, again) = SignIn(files, "Mina", enabled: true);

        Assert.True(ok);
        Assert.Equal("Mina", first.UserName);
        Assert.StartsWith("local-", first.UserId);
        Assert.Equal(first.UserId, again.UserId);
        // The same name with an empty store gives another identifier, so it is not derived from
        // the name.
        Assert.NotEqual(first.UserId, SignIn(new MemoryFileStore(), "Mina", enabled: true).signIn.UserId);
    }

    [Fact]
    public void A_disabled_or_broken_sign_in_reports_failure()
    {
        Assert.False(SignIn(new MemoryFileStore(), "Mina", enabled: false).ok);
        var broken = new MemoryFileStore();
        // Makes the identifier's file fail. The sign-in must then report failure and leave the
        // user ID empty.
        broken.Broken.Add(Path.Combine(broken.PersistentDataPath, LocalSignIn.IdFile));
        var (ok, signIn) = SignIn(broken, "Mina", enabled: true);
        Assert.False(ok);
        Assert.Equal("", signIn.UserId);
    }

    /// <summary>
    /// The language part decides, a language without support becomes Other, and the plain "C"
    /// locale counts as English.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", null, SystemLanguage.Korean)]
    [InlineData("en_GB.UTF-8", null, SystemLanguage.English)]
    [InlineData("de_DE.UTF-8", null, SystemLanguage.Other)]
    [InlineData("en_US.UTF-8", "ko_KR.UTF-8", SystemLanguage.Korean)] // LC_ALL wins over LANG
    [InlineData("C", null, SystemLanguage.English)]
    public void The_system_language_comes_from_the_locale(string lang, string? lcAll, SystemLanguage expected)
        => Assert.Equal(expected, DesktopDevice.FromLocale(n => n switch { "LANG" => lang, "LC_ALL" => lcAll, _ => null }));

    [Fact]
    public void The_device_identifier_is_made_once_and_the_language_setting_wins()
    {
        var files = new MemoryFileStore();
        // The lambda answers Korean for any variable. The setting "en" overrides that, while the
        // empty setting of the second device falls back to the locale.
        var a = new DesktopDevice(files, "en", _ => "ko_KR.UTF-8");
        var b = new DesktopDevice(files, "", _ => "ko_KR.UTF-8");
        Assert.Equal(a.DeviceUniqueIdentifier, b.DeviceUniqueIdentifier);
        Assert.True(a.DeviceUniqueIdentifier.Length >= 4);
        Assert.Equal(SystemLanguage.English, a.Language);
        Assert.Equal(SystemLanguage.Korean, b.Language);
    }
}
