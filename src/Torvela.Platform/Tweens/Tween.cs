using Torvela.Platform.Scene;

namespace Torvela.Platform.Tweens;

/// <summary>
/// A value running from one number to another over some seconds of game time, with a callback
/// every step and one on completion. A tween with no steps is a delayed call. It belongs to an
/// object and ends silently when that object is destroyed.
/// </summary>
public sealed class Tween
{
    public GameObject? Owner { get; init; }
    public float From { get; init; }
    public float To { get; init; }
    public float Duration { get; init; }
    public float Delay { get; init; }
    public Ease Ease { get; init; } = Ease.Linear;
    public Action<float>? OnUpdate { get; init; }
    public Action? OnComplete { get; init; }

    private double _elapsed;

    public float Elapsed => (float)_elapsed;
    public bool IsDone { get; private set; }

    /// <summary>The eased value at the current step.</summary>
    public float Value { get; private set; }

    public void Kill() => IsDone = true;

    internal void Advance(float dt, Logging.Logger log)
    {
        if (IsDone) return;
        if (Owner is { IsDestroyed: true }) { IsDone = true; return; }
        // Summed in double: float sums of 1/30 fall just short of whole seconds.
        _elapsed += dt;
        var t = _elapsed - Delay;
        if (t < -1e-9) return;
        var progress = Duration <= 0 ? 1f : (float)Math.Min(1.0, t / Duration + 1e-9);
        Value = From + (To - From) * Easing.Apply(Ease, progress);
        try
        {
            OnUpdate?.Invoke(Value);
            if (progress >= 1f)
            {
                IsDone = true;
                OnComplete?.Invoke();
            }
        }
        catch (Exception e)
        {
            IsDone = true;
            log.Error($"tween on '{Owner?.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
