/*
 * Checks the easing curves as plain functions, and the scene's tweens by stepping the frames of a
 * TestWorld. The tween tests share one path: add an owner object, start a value tween or a delayed
 * call on it, run the host on, and compare what the callbacks recorded. The host makes 30 frames
 * to the second, so a duration turns into an exact frame count. xUnit builds a new instance, and
 * with it a new world, for each test case.
 */
using System.Collections;
using Torvela.Platform.Tasks;
using Torvela.Platform.Tweens;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class TweenTests
{
    private readonly TestWorld _w = new();

    /// <summary>
    /// The expected values follow 8t^4 up to the middle and its mirror image after it: 8 × 0.25^4 =
    /// 0.03125, and 1 - 0.03125 = 0.96875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.03125f)]
    [InlineData(0.75f, 0.96875f)]
    public void QuartInOutPassesThroughItsKeyPoints(float t, float expected)
        => Assert.Equal(expected, Easing.Apply(Ease.QuartInOut, t), 5);

    [Theory]
    [InlineData(Ease.QuadInOut)]
    [InlineData(Ease.CubicInOut)]
    [InlineData(Ease.QuartInOut)]
    [InlineData(Ease.SineInOut)]
    public void InOutEasesAreSymmetricAndRising(Ease ease)
    {
        // Starts below zero so that the first value, 0, passes the rising check.
        var last = -1f;
        for (var i = 0; i <= 100; i++)
        {
            var t = i / 100f;
            var v = Easing.Apply(ease, t);
            Assert.Equal(1f, v + Easing.Apply(ease, 1 - t), 4);
            Assert.True(v >= last, $"{ease} falls at {t}");
            last = v;
        }
    }

    /// <summary>
    /// BackOut is listed here but not among the rising eases: a curve of that kind goes past 1
    /// before it settles.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadIn)]
    [InlineData(Ease.QuadOut)]
    [InlineData(Ease.QuadInOut)]
    [InlineData(Ease.CubicInOut)]
    [InlineData(Ease.QuartIn)]
    [InlineData(Ease.QuartOut)]
    [InlineData(Ease.QuartInOut)]
    [InlineData(Ease.SineInOut)]
    [InlineData(Ease.BackOut)]
    public void EveryEaseStartsAtZeroEndsAtOneAndHoldsOutsideTheRange(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1), 5);
        Assert.Equal(0f, Easing.Apply(ease, -3), 5);
        Assert.Equal(1f, Easing.Apply(ease, 4), 5);
    }

    [Fact]
    public void AValueTweenUpdatesEveryFrameAndCompletesOnceAtTheEndValue()
    {
        var owner = _w.Add(Obj("owner"));
        var values = new List<float>();
        var completed = new List<long>();
        _w.Scene.Tweens.Value(owner, 10, 20, 0.3f, Ease.Linear, values.Add, () => completed.Add(_w.FrameCount));

        // The tween lasts 0.3 × 30 = 9 frames; the six frames after that would show a late update
        // or a second completion.
        _w.Host.Frames(15);

        Assert.Equal(9, values.Count);
        Assert.Equal(20f, values[^1]);
        // The first update is already one step in, 10 + 10/9 = 11.11, and not the start value.
        Assert.Equal(10 + 10 / 9f, values[0], 3);
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal([9], completed);
        Assert.Equal(0, _w.Scene.Tweens.Count);
    }

    // A delayed call and a frame task waiting the same time go off on the same frame.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(2.0f)]
    [InlineData(3.0f)]
    public void ADelayedCallFiresOnceWhenItsTimeIsUp(float seconds)
    {
        var owner = _w.Add(Obj("owner"));
        var calls = new List<long>();
        // Stays -1 if the task never resumes, which then fails the comparison.
        long taskAt = -1;
        _w.Scene.Tweens.DelayedCall(owner, seconds, () => calls.Add(_w.FrameCount));
        _w.Scene.Tasks.Start(owner, Timer());

        // Runs a second past the due time, so that a second call would be caught.
        _w.Host.Seconds(seconds + 1);

        var expected = (long)Math.Round(seconds * 30);
        Assert.Equal(expected, taskAt);
        Assert.Equal([expected], calls);

        IEnumerator Timer()
        {
            yield return Wait.Seconds(seconds);
            taskAt = _w.FrameCount;
        }
    }

    [Fact]
    public void ATweenWhoseOwnerIsDestroyedStopsWithoutCompleting()
    {
        var owner = _w.Add(Obj("owner"));
        var updates = 0;
        var completed = false;
        _w.Scene.Tweens.Value(owner, 0, 1, 1f, Ease.QuadOut, _ => updates++, () => completed = true);
        var survivor = 0;
        // A tween of another owner shows that the destruction ends one owner's tweens and not the
        // whole scene's: it still gets its 30 updates within the 44 frames run.
        _w.Scene.Tweens.Value(_w.Add(Obj("other")), 0, 1, 1f, Ease.Linear, _ => survivor++);

        _w.Host.Frames(3);
        owner.Destroy();
        _w.Host.Frame();
        var atDestroy = updates;
        _w.Host.Frames(40);

        Assert.Equal(atDestroy, updates);
        // Three updates came before the destruction; whether the frame that carries it out still
        // updates the tween is left open.
        Assert.InRange(atDestroy, 3, 4);
        Assert.False(completed);
        Assert.Equal(30, survivor);
    }

    [Fact]
    public void KillAllEndsAnOwnersTweensWithoutCompletingThem()
    {
        var owner = _w.Add(Obj("owner"));
        var completed = 0;
        _w.Scene.Tweens.Value(owner, 0, 1, 0.2f, Ease.Linear, _ => { }, () => completed++);
        _w.Scene.Tweens.DelayedCall(owner, 0.2f, () => completed++);
        // One of the six frames that 0.2 s takes, so both are under way but not yet due when they
        // are killed.
        _w.Host.Frame();

        _w.Scene.Tweens.KillAll(owner);
        _w.Host.Frames(20);

        Assert.Equal(0, completed);
        Assert.Equal(0, _w.Scene.Tweens.Count);
    }

    [Fact]
    public void AFailingTweenIsLoggedAndEnds()
    {
        var owner = _w.Add(Obj("owner"));
        var calls = 0;
        // The exception must not leave the host's frame: it becomes one logged error, and the
        // tween gets no second call.
        _w.Scene.Tweens.Value(owner, 0, 1, 1f, Ease.Linear, _ => { calls++; throw new InvalidOperationException("bad step"); });
        _w.Host.Frames(5);
        Assert.Equal(1, calls);
        Assert.Contains("bad step", Assert.Single(_w.Errors));
    }
}
