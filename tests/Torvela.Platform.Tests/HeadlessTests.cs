/*
 * Drives the headless host frame by frame and checks what each frame delivers: posted callbacks,
 * sign-in answers, key states, typed text and clock time, along with an in-memory file store. The
 * host tests queue work first, then run frames through _w.Host, and only then look at what
 * arrived. xUnit builds a new instance of the class for each test case, so the world in _w starts
 * fresh and frame counts in the expectations begin at 1 for the first frame run.
 */
using System.Text;
using Torvela.Platform.Headless;
using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using static Torvela.Platform.Tests.TestWorld;

namespace Torvela.Platform.Tests;

public sealed class HeadlessTests
{
    private readonly TestWorld _w = new();

    [Fact]
    public void ACallbackPostedFromAnotherThreadRunsOnTheFrameLoop()
    {
        var loopThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        long ranAt = -1;
        var poster = new Thread(() => _w.Scene.Callbacks.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAt = _w.FrameCount;
        }));
        poster.Start();
        // Join makes sure the post has happened before the null check, so a null ranOn means the
        // callback was queued and not run on the posting thread.
        poster.Join();
        Assert.Null(ranOn);

        _w.Host.Frame();

        Assert.Equal(loopThread, ranOn);
        Assert.Equal(1, ranAt);
    }

    [Fact]
    public void ACallbackThatPostsAgainRunsOnceAFrameAndAFailingOneDoesNotStopTheRest()
    {
        var runs = new List<long>();
        var after = 0;
        // Posts itself again while the queue is being run. The new entry has to wait for the next
        // frame, which gives one run in each of frames 1, 2 and 3; if it ran in the same pass, the
        // first frame would not end.
        void Again()
        {
            runs.Add(_w.FrameCount);
            _w.Scene.Callbacks.Post(Again);
        }
        _w.Scene.Callbacks.Post(Again);
        _w.Scene.Callbacks.Post(() => throw new InvalidOperationException("callback broke"));
        // Queued behind the throwing callback, so after reaches 1 only if the queue carries on
        // past the exception.
        _w.Scene.Callbacks.Post(() => after++);

        _w.Host.Frames(3);

        Assert.Equal([1, 2, 3], runs);
        Assert.Equal(1, after);
        Assert.Contains("callback broke", Assert.Single(_w.Errors));
    }

    // Callbacks that touch the scene from many threads at once all arrive, each once.
    [Fact]
    public void CallbacksFromManyThreadsAllArrive()
    {
        var count = 0;
        // Parallel.For returns once all posts are done, so a single frame is enough. The plain
        // count++ needs no lock because the callbacks run one after another on the thread that
        // calls Frame.
        Parallel.For(0, 1000, _ => _w.Scene.Callbacks.Post(() => count++));
        _w.Host.Frame();
        Assert.Equal(1000, count);
    }

    /// <summary>
    /// The answer comes on frame delayFrames + 1: a delay of 0 still waits for frame 1, and a delay
    /// of 2 answers on frame 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void ScriptedSignInAnswersOnALaterFrame(int delayFrames, int answerFrame)
    {
        var signIn = new ScriptedSignIn(_w.Scene.Callbacks) { DelayFrames = delayFrames, ScriptedUserId = "u-1", ScriptedUserName = "Mina" };
        var answers = new List<(bool ok, long frame)>();

        signIn.Authenticate(ok => answers.Add((ok, _w.FrameCount)));
        Assert.Empty(answers);
        Assert.False(signIn.IsAuthenticated);

        // Runs three frames past the expected one, so a second answer would show up in the list.
        _w.Host.Frames(answerFrame + 3);

        Assert.Equal([(true, (long)answerFrame)], answers);
        Assert.True(signIn.IsAuthenticated);
        Assert.Equal("u-1", signIn.UserId);
        Assert.Equal("Mina", signIn.UserName);
    }

    [Fact]
    public void AManualSignInWaitsForItsAnswerAndCanFail()
    {
        var signIn = new ScriptedSignIn(_w.Scene.Callbacks) { Manual = true, Succeeds = false };
        var answers = new List<bool>();
        signIn.Authenticate(answers.Add);
        // Manual mode gives no answer however many frames pass; Answer releases it, and the
        // callback is looked for after further frames.
        _w.Host.Frames(5);
        Assert.Empty(answers);

        signIn.Answer();
        _w.Host.Frames(2);

        Assert.Equal([false], answers);
        Assert.False(signIn.IsAuthenticated);
        Assert.Equal("", signIn.UserId);
    }

    [Fact]
    public void ABrokenPathRaisesAnInputOutputErrorAndOthersStillWork()
    {
        var files = new MemoryFileStore();
        files.WriteAllText("/data/save.json", "{\"name\":\"시작\"}");
        // Broken is set after the first write, so the text is already stored. The read after Clear
        // then shows that the failed write of "x" did not replace it.
        files.Broken.Add("/data/save.json");

        Assert.Throws<IOException>(() => files.ReadAllText("/data/save.json"));
        Assert.Throws<IOException>(() => files.ReadAllBytes("/data/save.json"));
        Assert.Throws<IOException>(() => files.WriteAllText("/data/save.json", "x"));
        // Assert.Throws wants the exact type, and FileNotFoundException derives from IOException,
        // so this keeps a missing path distinct from a broken one.
        Assert.Throws<FileNotFoundException>(() => files.ReadAllText("/data/missing.json"));

        files.WriteAllText("/data/other.json", "시작");
        Assert.Equal("시작", files.ReadAllText("/data/other.json"));
        Assert.Equal(Encoding.UTF8.GetBytes("시작"), files.Files["/data/other.json"]);

        files.Broken.Clear();
        Assert.Equal("{\"name\":\"시작\"}", files.ReadAllText("/data/save.json"));
    }

    [Fact]
    public void AWrittenFileIsACopyOfTheBytesGiven()
    {
        var files = new MemoryFileStore();
        var bytes = new byte[] { 1, 2, 3 };
        files.WriteAllBytes("/cache/a.bin", bytes);
        // Changing the caller's array after the write would alter the stored file if the store had
        // kept a reference to it.
        bytes[0] = 9;
        Assert.Equal([1, 2, 3], files.ReadAllBytes("/cache/a.bin"));
    }

    /// <summary>
    /// Notes the key's state in each Update with the frame number. The fixed order of the three
    /// checks sets the order of entries within one frame.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public List<string> Seen { get; } = new();
        protected override void Update()
        {
            var input = Scene.Service<UiInput>();
            var f = Scene.Clock.frameCount;
            if (input.WasPressed(Key.Space)) Seen.Add($"pressed@{f}");
            if (input.IsHeld(Key.Space)) Seen.Add($"held@{f}");
            if (input.WasReleased(Key.Space)) Seen.Add($"released@{f}");
        }
    }

    [Fact]
    public void HoldingAKeyShowsPressedOnceHeldThroughoutAndReleasedAtTheEnd()
    {
        var watcher = _w.Add(Obj("keys")).AddComponent<KeyWatcher>();
        var raised = new List<Key>();
        _w.Host.Input.KeyPressed += raised.Add;
        // Uses up frame 1 with the key up, so the hold starts on frame 2. At 30 frames a second,
        // 0.1 seconds covers frames 2 to 4 and the release falls on frame 5, where the key no
        // longer counts as held.
        _w.Host.Frame();

        _w.Host.Hold(Key.Space, 0.1);   // three frames down, then one to let go

        Assert.Equal(["pressed@2", "held@2", "held@3", "held@4", "released@5"], watcher.Seen);
        Assert.Equal([Key.Space], raised);
    }

    // Text arrives whole at the input phase, Hangul syllables and spaces as they are; control
    // characters (a tab, a line break, a backspace a host passed on) are no text.
    [Fact]
    public void TypedTextArrivesAtTheInputPhaseWithoutControlCharacters()
    {
        var typed = new List<string>();
        _w.Host.Input.TextTyped += typed.Add;
        _w.Host.Input.Type("안녕 hi\t\n\b");
        Assert.Empty(typed);
        _w.Host.Frame();
        _w.Host.Input.Type(0xD55C);
        // 0xD800 is half of a surrogate pair and no character by itself, so it adds no entry, and
        // neither does the lone "\r". The code point 0xD55C before it arrives as one syllable.
        _w.Host.Input.Type(0xD800);
        _w.Host.Input.Type("\r");
        // Host.Type delivers its text without a separate Frame call here, while Input.Type only
        // queues it for the next frame.
        _w.Host.Type("!");
        Assert.Equal(["안녕 hi", "한", "!"], typed);
    }

    [Fact]
    public void SecondsRunsOneFrameForEachFrameTimeAndTheClockFollows()
    {
        _w.Host.Seconds(0.5);
        // 15 frames for half a second means a frame time of 1/30 second.
        Assert.Equal(15, _w.FrameCount);
        Assert.Equal(0.5, _w.Scene.Clock.time, 5);
        Assert.Equal(new DateTime(2026, 1, 1).AddSeconds(0.5), _w.Scene.Clock.Now, TimeSpan.FromMilliseconds(1));
    }
}
