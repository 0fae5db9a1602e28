using Torvela.Platform.Scene;

namespace Torvela.Platform.Tweens;

/// <summary>Steps the scene's tweens once a frame, after the per-frame updates.</summary>
public sealed class TweenRunner
{
    private readonly SceneWorld _scene;
    private List<Tween> _active = new(), _batch = new();

    internal TweenRunner(SceneWorld scene) => _scene = scene;

    public int Count => _active.Count;

    public Tween Add(Tween tween)
    {
        _active.Add(tween);
        return tween;
    }

    /// <summary>Tweens a value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value(GameObject owner, float from, float to, float seconds, Ease ease, Action<float> onUpdate, Action? onComplete = null)
        => Add(new Tween { Owner = owner, From = from, To = to, Duration = seconds, Ease = ease, OnUpdate = onUpdate, OnComplete = onComplete });

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> from now.</summary>
    public Tween DelayedCall(GameObject owner, float seconds, Action action)
        => Add(new Tween { Owner = owner, Delay = seconds, Duration = 0, OnComplete = action });

    /// <summary>Ends every tween of <paramref name="owner"/> without completing it.</summary>
    public void KillAll(GameObject owner)
    {
        foreach (var t in _active) if (t.Owner == owner) t.Kill();
    }

    internal void Run()
    {
        if (_active.Count == 0) return;
        var batch = _active;
        (_active, _batch) = (_batch, _active);
        var dt = _scene.Clock.deltaTime;
        foreach (var t in batch)
        {
            t.Advance(dt, _scene.Log);
            if (!t.IsDone) _active.Add(t);
        }
        batch.Clear();
    }
}
