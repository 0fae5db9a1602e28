/*
 * Each call to Build makes a new game on its own new set of platform services, so nothing held in
 * them carries over between benchmarks.
 */
using Torvela.App;
using Torvela.Platform.Headless;
using Torvela.Platform.Io;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Bench;

/// <summary>The packaged game, headless, on scripted seams that answer nothing: what the game benchmarks run in.</summary>
public static class BenchGame
{
    public static GameApp Build()
    {
        // The HTTP and sign-in seams must share this one queue with the platform.
        var callbacks = new CallbackQueue();
        var platform = new PlatformServices
        {
            Callbacks = callbacks,
            Http = new ScriptedHttp(callbacks),
            Files = new MemoryFileStore(),
            SignIn = new ScriptedSignIn(callbacks) { Manual = true },
            Device = new FixedDevice(),
            Audio = new SilentAudio(),
            App = new RecordingAppControl(),
            Share = new RecordingShareSheet(),
            Offscreen = new BlankOffscreenRenderer(),
            Resources = FolderResources.BesideProgram(),
        };
        // DressingBenchmarks steps its scene with this same date, so change both together.
        return GameApp.Build(platform, new Logger(), new DateTime(2026, 12, 23));
    }
}
