namespace Torvela.Platform.Scene;

/// <summary>
/// Time as the host hands it to the scene each frame. The game reads time only from here, so a
/// test decides what "now" is.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Seconds the last frame took.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Seconds of game time since the scene started.</summary>
    public double time { get; private set; }

    /// <summary>Local date and time at the current frame.</summary>
    public DateTime Now { get; private set; }

    public long frameCount { get; private set; }

    /// <summary>
    /// Seconds since the scene started on a steady clock: unlike <see cref="Now"/> it never jumps
    /// when the machine's clock is set or daylight-saving time begins, and unlike <see cref="time"/>
    /// no long frame is cut short.
    /// </summary>
    public double realtimeSinceStartup { get; private set; }

    /// <summary>The frame rate the game asks of its host.</summary>
    public int targetFrameRate { get; set; } = 30;

    public FrameClock(DateTime start) => Now = start;

    internal void Advance(float dt, DateTime now, double steadyElapsed)
    {
        deltaTime = dt;
        time += dt;
        realtimeSinceStartup += Math.Max(0, steadyElapsed);
        Now = now;
        frameCount++;
    }
}
