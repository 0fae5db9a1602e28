namespace Torvela.Platform.Seams;

/// <summary>
/// One advert on an <see cref="IAdvertScreen"/>: how long it runs and how far it has got, which
/// controls the player has, and how it ended. The network runs its clock; the screen shows it and
/// passes on the player's close and skip.
/// </summary>
public sealed class AdvertShowing
{
    public AdvertShowing(double lengthSeconds, bool rewarded, bool skippable)
    {
        if (!(lengthSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), "an advert runs for some time");
        LengthSeconds = lengthSeconds;
        Rewarded = rewarded;
        Skippable = skippable;
    }

    public double LengthSeconds { get; }

    /// <summary>Watching it to the end earns a reward.</summary>
    public bool Rewarded { get; }

    /// <summary>It has a skip control until its end, and its close control only after it.</summary>
    public bool Skippable { get; }

    public double Elapsed { get; private set; }
    public double SecondsLeft => LengthSeconds - Elapsed;
    public bool HasEnded => Elapsed >= LengthSeconds;
    public bool IsClosed { get; private set; }
    public bool WasSkipped { get; private set; }

    public bool CanClose => !IsClosed && (!Skippable || HasEnded);
    public bool CanSkip => !IsClosed && Skippable && !HasEnded;

    /// <summary>It ran to its end.</summary>
    public event Action? Ended;

    /// <summary>The player closed or skipped it.</summary>
    public event Action? Closed;

    /// <summary>The network's clock: time passes until the end, while it is open.</summary>
    public void Advance(double seconds)
    {
        if (IsClosed || HasEnded || !(seconds > 0)) return;
        Elapsed = Math.Min(LengthSeconds, Elapsed + seconds);
        if (HasEnded) Ended?.Invoke();
    }

    /// <summary>The close control; ignored where the advert may not be closed yet.</summary>
    public void Close()
    {
        if (!CanClose) return;
        IsClosed = true;
        Closed?.Invoke();
    }

    /// <summary>The skip control; ignored without one, or once the advert has ended.</summary>
    public void Skip()
    {
        if (!CanSkip) return;
        WasSkipped = true;
        IsClosed = true;
        Closed?.Invoke();
    }
}
