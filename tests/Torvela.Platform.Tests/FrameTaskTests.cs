/*
 * Fixes the timing rules of frame tasks: in which frame a routine goes on after each kind of
 * yield, and what ends it. The tests start iterator routines on an owner object in a TestWorld,
 * run frames through _w.Host, and compare the frame numbers that the routines noted in _log or in
 * local variables. Starting a task on an active owner runs it at once up to its first yield, which
 * is frame 0 if no frame has run yet. The first frame run after that is frame 1.
 */
using System.Collections;
using Torvela.Platform.Headless;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;
using Torvela.Platform.Tasks;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class FrameTaskTests
{
    /// <summary>
    /// xunit creates a new instance for each test case, so the frame count and the log start afresh
    /// every time.
    /// </summary>
    private readonly TestWorld _w = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Read anew at each use, so a routine notes the frame it is running in and not the one it was
    /// created in.
    /// </summary>
    private long Frame => _w.FrameCount;

    private GameObject Owner(string name = "owner") => _w.Add(Obj(name));

    /// <summary>Notes every frame it runs in.</summary>
    private IEnumerator Ticker(string tag)
    {
        // Has no end of its own; the task stops only when something outside ends it, which is what
        // several tests look for.
        while (true)
        {
            _log.Add($"{tag}@{Frame}");
            yield return null;
        }
    }

    /// <summary>Starts a routine from inside its own Update, on the frame given.</summary>
    private sealed class StartsInUpdate : Component
    {
        public long OnFrame;
        /// <summary>
        /// A factory and not a finished iterator, so the routine is created only in the frame that
        /// starts it.
        /// </summary>
        public Func<IEnumerator> Routine = null!;
        public List<string> Log = null!;
        protected override void Update()
        {
            // Noted before the task starts, so that the log shows the routine's first part running
            // inside this Update.
            Log.Add($"update@{Scene.Clock.frameCount}");
            if (Scene.Clock.frameCount == OnFrame) StartTask(Routine());
        }
        protected override void LateUpdate() => Log.Add($"late@{Scene.Clock.frameCount}");
    }

    [Fact]
    public void YieldingNullResumesOnceEachFrame()
    {
        _w.Scene.Tasks.Start(Owner(), Ticker("t"));
        _w.Host.Frames(3);
        // t@0 comes from Start itself and the other three from one resumption in each frame.
        Assert.Equal(["t@0", "t@1", "t@2", "t@3"], _log);
    }

    [Fact]
    public void ATaskStartedDuringUpdateThatYieldsNullResumesOnTheNextFrame()
    {
        var obj = Obj("obj");
        obj.AddComponent(new StartsInUpdate { OnFrame = 2, Routine = () => Ticker("t"), Log = _log });
        _w.Add(obj);

        _w.Host.Frames(3);

        // The first part runs inside Update of frame 2. A second t@2 would mean that the same
        // frame had already resumed the new task.
        Assert.Equal(["t@2", "t@3"], _log.Where(l => l.StartsWith('t')));
    }

    // A 30 fps clock; frames already run before the task starts; the wait; the frame it should resume in.
    [Theory]
    [InlineData(0, 0.0, 1)]
    [InlineData(0, 0.1, 3)]
    [InlineData(0, 0.25, 8)]
    [InlineData(0, 0.5, 15)]
    [InlineData(4, 0.5, 19)]
    [InlineData(0, 1.0, 30)]
    [InlineData(0, 2.0, 60)]
    public void WaitSecondsResumesInTheFirstFrameThatReachesTheTime(int framesBefore, double seconds, int resumeFrame)
    {
        var owner = Owner();
        _w.Host.Frames(framesBefore);
        var resumed = new List<long>();
        _w.Scene.Tasks.Start(owner, Routine());

        // Three frames beyond the expected one, so a routine that resumed late or twice would be
        // caught as well.
        _w.Host.Frames(resumeFrame + 3);

        // 0.25 s is 7.5 frames and so ends in frame 8. After 4 earlier frames, 0.5 s adds 15 and
        // ends in frame 19, as the wait counts from the start of the task.
        Assert.Equal([resumeFrame], resumed);

        IEnumerator Routine()
        {
            yield return Wait.Seconds(seconds);
            resumed.Add(Frame);
        }
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        var obj = Obj("obj");
        obj.AddComponent(new StartsInUpdate { OnFrame = 1, Routine = Routine, Log = _log });
        _w.Add(obj);

        _w.Host.Frames(3);

        // The exact order matters here: an end-of-frame wait comes back behind LateUpdate of its
        // own frame, and next@3 behind late@3 shows that a plain null yield also resumes after
        // LateUpdate.
        Assert.Equal(["update@1", "task@1", "late@1", "eof@1", "update@2", "late@2", "eof@2", "update@3", "late@3", "next@3"], _log);

        IEnumerator Routine()
        {
            _log.Add($"task@{Frame}");
            yield return Wait.EndOfFrame;
            _log.Add($"eof@{Frame}");
            // Asked again from the end-of-frame pass: the next frame's end.
            yield return Wait.EndOfFrame;
            _log.Add($"eof@{Frame}");
            yield return null;
            _log.Add($"next@{Frame}");
        }
    }

    [Fact]
    public void YieldingAnotherTaskWaitsUntilItIsDone()
    {
        var owner = Owner();
        FrameTask? inner = null;
        long innerDone = -1, outerResumed = -1;

        _w.Scene.Tasks.Start(owner, Outer());
        _w.Host.Frames(12);

        // 0.2 s at 30 frames a second is 6 frames, counted from the start in frame 0.
        Assert.Equal(6, innerDone);
        // The outer task may go on in the frame the inner one ends or in the one after; both are
        // accepted.
        Assert.True(outerResumed >= innerDone && outerResumed <= innerDone + 1, $"resumed at {outerResumed}");
        Assert.True(inner!.IsDone);

        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.2);
            innerDone = Frame;
        }

        IEnumerator Outer()
        {
            // Start has already run the inner routine up to its wait when the outer one yields the
            // task.
            inner = _w.Scene.Tasks.Start(owner, Inner());
            yield return inner;
            // A failed assertion in here would be caught as the task's failure and not reach the
            // test directly. It would still show, because outerResumed would stay at -1 and miss
            // the range checked above.
            Assert.True(inner.IsDone);
            outerResumed = Frame;
        }
    }

    [Fact]
    public void ANestedRoutineRunsInlineAndTheOuterGoesOnWhenItEnds()
    {
        var task = _w.Scene.Tasks.Start(Owner(), Outer());
        // Both first parts run within Start, before any frame, because entering a nested routine
        // costs no frame.
        Assert.Equal(["o1@0", "i1@0"], _log);

        _w.Host.Frames(2);

        // i3 and o2 share frame 2: the outer routine continues in the very frame in which the
        // inner one ends.
        Assert.Equal(["o1@0", "i1@0", "i2@1", "i3@2", "o2@2"], _log);
        Assert.True(task.IsDone);
        Assert.Null(task.Failure);

        IEnumerator Inner()
        {
            _log.Add($"i1@{Frame}");
            yield return null;
            _log.Add($"i2@{Frame}");
            yield return null;
            _log.Add($"i3@{Frame}");
        }

        IEnumerator Outer()
        {
            _log.Add($"o1@{Frame}");
            // The bare iterator is yielded, not a task made by Start, so it runs as part of this
            // same task.
            yield return Inner();
            _log.Add($"o2@{Frame}");
        }
    }

    /// <summary>
    /// In each row either the text or the error is null, since a request ends with one or the
    /// other.
    /// </summary>
    public static TheoryData<string, int, string?, string?> HttpCases => new()
    {
        // handler kind, delay frames, expected text, expected error
        { "answer", 0, "ok:7", null },
        { "answer", 3, "ok:7", null },
        { "unreachable", 0, null, "cannot connect" },
        { "throws", 1, null, "server exploded" },
    };

    [Theory]
    [MemberData(nameof(HttpCases))]
    public void ATaskYieldingAnHttpRequestResumesOnALaterFrameWithTheReply(string handler, int delayFrames, string? text, string? error)
    {
        // The handler stands in for the server: its string is the reply, null counts as no
        // connection, and the message of an exception becomes the request's error.
        var http = new ScriptedHttp(_w.Scene.Callbacks)
        {
            DelayFrames = delayFrames,
            Handler = handler switch
            {
                "answer" => r => "ok:" + r.FormValue("id"),
                "unreachable" => _ => null,
                _ => _ => throw new InvalidOperationException("server exploded"),
            },
        };
        var owner = Owner();
        // One frame runs first, so the request is posted in frame 1 and not in frame 0.
        _w.Host.Frame();
        HttpRequest? request = null;
        long postedAt = -1, resumedAt = -1;

        _w.Scene.Tasks.Start(owner, Routine());
        _w.Host.Frames(delayFrames + 3);

        Assert.NotNull(request);
        Assert.True(resumedAt > postedAt, $"posted at {postedAt}, resumed at {resumedAt}");
        // Posted in frame 1 with a delay of 3, the reply is seen in frame 5. Even with no delay it
        // is seen one frame later and never in the frame of posting.
        Assert.Equal(postedAt + delayFrames + 1, resumedAt);
        Assert.Equal(text, request!.Text);
        Assert.Equal(error, request.Error);
        // Failed requests carry status 0, so the code alone tells them from an answer.
        Assert.Equal(text is null ? 0 : 200, request.StatusCode);
        Assert.Single(http.Posts);

        IEnumerator Routine()
        {
            postedAt = Frame;
            request = http.PostForm("https://example.invalid/api", [new("id", "7")]);
            yield return request;
            resumedAt = Frame;
        }
    }

    [Fact]
    public void AHeldRequestStaysPendingUntilReleased()
    {
        var http = new ScriptedHttp(_w.Scene.Callbacks) { Hold = true, Handler = _ => "late" };
        var request = http.PostForm("https://example.invalid/api", []);
        _w.Host.Frames(10);
        // DelayFrames is left at its default here, so it is Hold that keeps the request open
        // through ten frames.
        Assert.False(request.IsDone);

        http.ReleaseHeld();
        _w.Host.Frame();
        Assert.True(request.IsDone);
        Assert.Equal("late", request.Text);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatTask()
    {
        var owner = Owner();
        // The third argument names the task; the logged error must carry that name along with the
        // exception's message.
        var bad = _w.Scene.Tasks.Start(owner, Failing(), "failing");
        var good = _w.Scene.Tasks.Start(owner, Ticker("good"));

        _w.Host.Frames(3);

        Assert.True(bad.IsDone);
        Assert.IsType<InvalidOperationException>(bad.Failure);
        // The failing task throws in frame 1, yet the other one ticks in that frame and in those
        // that follow.
        Assert.Equal(["before@0", "good@0", "good@1", "good@2", "good@3"], _log);
        Assert.False(good.IsDone);
        // One failure gives one log entry, although more frames run after it.
        var error = Assert.Single(_w.Errors);
        Assert.Contains("failing", error);
        Assert.Contains("task went wrong", error);

        IEnumerator Failing()
        {
            _log.Add($"before@{Frame}");
            yield return null;
            throw new InvalidOperationException("task went wrong");
        }
    }

    /// <summary>
    /// The third case switches the owner off and on again with no frame in between, so looking at
    /// the active state once a frame would miss it; the tasks must end all the same.
    /// </summary>
    public enum Ending { DeactivateOwner, DeactivateParent, DeactivateAndReactivateBetweenFrames, DestroyOwner, DestroyParent }

    [Theory]
    [InlineData(Ending.DeactivateOwner)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DeactivateAndReactivateBetweenFrames)]
    [InlineData(Ending.DestroyOwner)]
    [InlineData(Ending.DestroyParent)]
    public void LeavingTheActiveTreeEndsTheOwnersTasksForGood(Ending how)
    {
        var parent = _w.Add(Obj("parent"));
        var owner = Obj("owner", parent);
        var ticking = _w.Scene.Tasks.Start(owner, Ticker("t"));
        // Waits 0.3 s, or 9 frames. The test runs more than 20, so "waited" would turn up in the
        // log if the task had survived.
        var waiting = _w.Scene.Tasks.Start(owner, Waiting());
        _w.Host.Frames(2);

        switch (how)
        {
            case Ending.DeactivateOwner: owner.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.DeactivateAndReactivateBetweenFrames: owner.SetActive(false); owner.SetActive(true); break;
            case Ending.DestroyOwner: owner.Destroy(); break;
            case Ending.DestroyParent: parent.Destroy(); break;
        }
        _w.Host.Frame();
        // Coming back does not bring them back.
        if (!owner.IsDestroyed) { owner.SetActive(true); parent.SetActive(true); }
        // Counted after the owner is active again, so any later tick would mean that a task had
        // come back.
        var ticksBefore = _log.Count(l => l.StartsWith('t'));
        _w.Host.Frames(20);

        Assert.True(ticking.IsDone);
        Assert.True(waiting.IsDone);
        Assert.Equal(ticksBefore, _log.Count(l => l.StartsWith('t')));
        Assert.DoesNotContain("waited", _log);
        // Ticks at frames 0, 1 and 2 come before the ending; the fourth allows for one in the
        // frame right after it.
        Assert.True(ticksBefore <= 4, $"ran {ticksBefore} times");

        IEnumerator Waiting()
        {
            yield return Wait.Seconds(0.3);
            _log.Add("waited");
        }
    }

    [Fact]
    public void ATaskStartedOnAnInactiveObjectNeverRuns()
    {
        var owner = Owner();
        owner.SetActive(false);

        // Starting on an inactive owner does not throw: it hands back a task that is already done
        // and logs one error. Even the part before the first yield is not run, so the log stays
        // empty.
        var task = owner.transform.StartTask(Ticker("t"));
        owner.SetActive(true);
        _w.Host.Frames(3);

        Assert.True(task.IsDone);
        Assert.Empty(_log);
        Assert.Single(_w.Errors);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameTheConditionHolds()
    {
        var flag = false;
        long resumed = -1;
        _w.Scene.Tasks.Start(Owner(), Routine());
        _w.Host.Frames(4);
        // -1 marks that the routine has not resumed: four frames have passed with the condition
        // false.
        Assert.Equal(-1, resumed);

        flag = true;
        _w.Host.Frame();
        // The flag changes between frames 4 and 5, and the wait ends in frame 5 itself, not one
        // frame later.
        Assert.Equal(5, resumed);

        IEnumerator Routine()
        {
            yield return Wait.Until(() => flag);
            resumed = Frame;
        }
    }
}
