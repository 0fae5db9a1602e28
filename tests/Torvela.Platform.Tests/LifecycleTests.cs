/*
 * Checks when a scene calls a component's Awake, Start, Update and LateUpdate, mostly by comparing
 * an ordered log with an exact expected list. Each test puts a Recorder on an object, adds the
 * object to a TestWorld and steps the frames by hand. A log entry joins the recorder's tag, the
 * call and the frame number, so r.awake@0 happened before the first frame ran.
 */
using Torvela.Platform.Scene;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class LifecycleTests
{
    private sealed class Thrower : Component
    {
        public int Calls;
        protected override void Update()
        {
            // Raised before the throw, so the count shows that a component whose Update failed is
            // still called in the next frame.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AwakeOnAddStartBeforeTheFirstUpdateThenUpdateAndLateUpdateEveryFrame()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var obj = Obj("obj");
        obj.AddComponent(new Recorder { Log = log });

        w.Add(obj);
        Assert.Equal(["r.awake@0"], log);

        w.Host.Frames(2);
        Assert.Equal(["r.awake@0", "r.start@1", "r.update@1", "r.late@1", "r.update@2", "r.late@2"], log);
    }

    [Fact]
    public void AComponentAddedToALiveObjectWakesAtOnceAndStartsNextFrame()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Add(Obj("obj"));
        w.Host.Frame();

        obj.AddComponent(new Recorder { Log = log });
        Assert.Equal(["r.awake@1"], log);
        w.Host.Frame();
        Assert.Equal(["r.awake@1", "r.start@2", "r.update@2", "r.late@2"], log);
    }

    [Fact]
    public void AnInactiveObjectWakesButStartsOnlyOnceActivated()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var parent = Obj("parent");
        var obj = Obj("obj", parent);
        obj.AddComponent(new Recorder { Log = log });
        // Switched off before the world receives it, and only on the parent, so obj is inactive
        // purely through its ancestor.
        parent.SetActive(false);
        w.Add(parent);

        // Frames 1 to 3 pass with nothing but the awake; the frame after activation is the fourth,
        // hence r.start@4.
        w.Host.Frames(3);
        Assert.Equal(["r.awake@0"], log);

        parent.SetActive(true);
        w.Host.Frame();
        Assert.Equal(["r.awake@0", "r.start@4", "r.update@4", "r.late@4"], log);

        // Going away and coming back does not start it again.
        parent.SetActive(false);
        // Frame 5 runs while the object is inactive and leaves no entry, so the log resumes at
        // r.update@6.
        w.Host.Frame();
        parent.SetActive(true);
        w.Host.Frame();
        Assert.Equal(["r.awake@0", "r.start@4", "r.update@4", "r.late@4", "r.update@6", "r.late@6"], log);
    }

    [Fact]
    public void UpdatesStopWhileTheObjectIsInactive()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var obj = Obj("obj");
        obj.AddComponent(new Recorder { Log = log });
        w.Add(obj);
        w.Host.Frame();

        obj.SetActive(false);
        // Drops the entries of the active first frame, so whatever remains must come from the
        // inactive ones.
        log.Clear();
        w.Host.Frames(3);
        Assert.Empty(log);
    }

    [Fact]
    public void AFailingUpdateIsLoggedAndTheOtherComponentsStillRun()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var obj = Obj("obj");
        // Recorders sit on both sides of the thrower, so an update loop cut short by the exception
        // would lose one of them whichever way it ran.
        obj.AddComponent(new Recorder { Log = log, Tag = "before" });
        var thrower = obj.AddComponent<Thrower>();
        obj.AddComponent(new Recorder { Log = log, Tag = "after" });
        w.Add(obj);

        w.Host.Frames(2);

        Assert.Contains("before.update@2", log);
        Assert.Contains("after.update@2", log);
        Assert.Contains("after.late@2", log);
        Assert.Equal(2, thrower.Calls);
        // Two frames give two errors: a repeated failure is logged each time, and the text names
        // the call, the component type and the object.
        var errors = w.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Update of Thrower on obj", errors[0]);
        Assert.Contains("boom", errors[0]);
    }

    [Fact]
    public void ARemovedComponentNoLongerUpdates()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var obj = Obj("obj");
        var recorder = obj.AddComponent(new Recorder { Log = log });
        w.Add(obj);
        w.Host.Frame();

        obj.RemoveComponent(recorder);
        log.Clear();
        w.Host.Frames(2);

        Assert.DoesNotContain(recorder, obj.Components);
        Assert.Empty(log);
    }
}
