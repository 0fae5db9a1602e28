/*
 * Builds the set of platform services that the game is constructed on, filling in a windowless or
 * default implementation wherever the caller passes null. The services are wired together through
 * shared objects: one callback queue, one file store and one random source. Program calls it once
 * the server choice is resolved, off the main thread.
 */
using Torvela.App;
using Torvela.Platform.Adverts;
using Torvela.Platform.Headless;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>The seams of the desktop program for one player's folders and settings.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// The HTTP seam comes as a factory because it needs the queue created here; an embedded server
    /// passes its Http method, and null selects NetHttp.
    /// </summary>
    public static PlatformServices Create(PlayerFolders folders, GameSettings settings, Logger log, IResources? resources = null, IAudio? audio = null, IOffscreenRenderer? offscreen = null, Action<bool>? fullScreen = null, Func<CallbackQueue, IHttp>? http = null)
    {
        var callbacks = new CallbackQueue();
        var chance = new Random(); // a player's runs differ; scripts and tests seed theirs
        var files = new DiskFileStore(folders.Data, folders.Cache, folders.Pictures);
        // The folders must exist before the initializer below, since DesktopDevice's constructor
        // reads or creates its identifier file at once, whereas LocalSignIn waits until
        // Authenticate.
        Directory.CreateDirectory(folders.Data);
        Directory.CreateDirectory(folders.Cache);
        return new PlatformServices
        {
            Callbacks = callbacks,
            Http = http?.Invoke(callbacks) ?? new NetHttp(callbacks),
            Files = files,
            SignIn = new LocalSignIn(files, callbacks, settings.PlayerName, settings.SignIn),
            Device = new DesktopDevice(files, settings.Language),
            Audio = audio ?? new SilentAudio(),
            App = new DesktopAppControl(log),
            Share = new DesktopShare(log),
            Offscreen = offscreen ?? new BlankOffscreenRenderer(),
            Resources = resources ?? FolderResources.BesideProgram(),
            Random = chance,
            Preferences = new SettingsFilePreferences(folders.SettingsFile, settings, log) { FullScreenChanged = fullScreen },
            // No advert network serves the desktop: both are simulated, as the settings say.
            PrimaryAds = new SimulatedPrimaryAdNetwork(callbacks, settings.Adverts.Primary, chance, log),
            FallbackAds = new SimulatedFallbackAdNetwork(callbacks, settings.Adverts.Fallback, chance, log),
        };
    }
}
