using System.Diagnostics;
using Raylib_cs;

namespace Torvela.Bench;

/// <summary>Times drawing in the open window: whole frames, drawn and presented.</summary>
public static class WindowTiming
{
    /// <summary>Milliseconds per frame over <paramref name="frames"/> frames, after <paramref name="warmUp"/> untimed ones.</summary>
    public static double Time(Action draw, int frames, int warmUp)
    {
        for (var i = 0; i < warmUp; i++) Frame(draw);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame(draw);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>One frame: clear, draw, present.</summary>
    public static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        draw();
        Raylib.EndDrawing();
    }
}
