using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>A sign-in service that a test scripts: the outcome, how late it answers, or a user already signed in.</summary>
public sealed class ScriptedSignIn(CallbackQueue callbacks) : ISignIn
{
    private Action<bool>? _waiting;

    public bool Succeeds { get; set; } = true;
    public string ScriptedUserId { get; set; } = "local-user";
    public string ScriptedUserName { get; set; } = "Player";

    /// <summary>Frames before the answer arrives; with <see cref="Manual"/> it waits for <see cref="Answer"/>.</summary>
    public int DelayFrames { get; set; }
    public bool Manual { get; set; }

    public bool Activated { get; private set; }
    public int Requests { get; private set; }
    public bool IsAuthenticated { get; set; }
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";

    public void Activate() => Activated = true;

    public void Authenticate(Action<bool> done)
    {
        Requests++;
        _waiting = done;
        if (!Manual) Schedule(DelayFrames);
    }

    /// <summary>Delivers the scripted outcome now (on the next frame).</summary>
    public void Answer() => Schedule(0);

    private void Schedule(int frames)
    {
        if (frames > 0) { callbacks.Post(() => Schedule(frames - 1)); return; }
        callbacks.Post(() =>
        {
            var done = _waiting;
            _waiting = null;
            if (done is null) return;
            if (Succeeds)
            {
                IsAuthenticated = true;
                UserId = ScriptedUserId;
                UserName = ScriptedUserName;
            }
            done(Succeeds);
        });
    }
}
