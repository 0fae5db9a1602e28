using System.Diagnostics;
using Torvela.App;

namespace Torvela.Desktop;

/// <summary>
/// Runs the game without a window. With a script, frames run as fast as the machine allows on a
/// clock that adds one frame's time per frame, until the script ends; without one, in real time
/// until the game quits.
/// </summary>
public static class HeadlessLoop
{
    public static void Run(GameApp app, ScriptRunner? script)
    {
        var scene = app.Scene;
        var start = scene.Clock.Now;
        var wall = Stopwatch.StartNew();
        var lastSteady = 0.0;
        while (!app.Platform.App.QuitRequested)
        {
            var dt = 1f / Math.Max(1, scene.Clock.targetFrameRate);
            if (script is not null)
            {
                script.BeforeFrame(app);
                if (script.Done) break;
                scene.Step(dt, start + TimeSpan.FromSeconds(scene.Clock.time + dt));
            }
            else
            {
                var due = TimeSpan.FromSeconds(scene.Clock.time + dt);
                var ahead = due - wall.Elapsed;
                if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                var elapsed = wall.Elapsed.TotalSeconds;
                scene.Step(dt, DateTime.Now, elapsed - lastSteady);
                lastSteady = elapsed;
            }
        }
    }
}
