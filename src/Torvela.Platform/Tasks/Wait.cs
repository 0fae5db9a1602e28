namespace Torvela.Platform.Tasks;

/// <summary>Something a frame task can wait on; polled once a frame until it stops waiting.</summary>
public interface IFrameWait
{
    bool KeepWaiting { get; }
}

/// <summary>What a frame task yields. Yielding null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Resume at the end of the current frame (or of the next one, if already there).</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in the first frame in which this many seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(double seconds) => new(seconds);

    /// <summary>Resume once <paramref name="condition"/> holds, checked every frame.</summary>
    public static IFrameWait Until(Func<bool> condition) => new UntilWait(condition);

    private sealed class EndOfFrameWait
    {
        public override string ToString() => "end of frame";
    }

    private sealed class UntilWait(Func<bool> condition) : IFrameWait
    {
        public bool KeepWaiting => !condition();
    }
}

public sealed class WaitSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}
