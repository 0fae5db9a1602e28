using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>
/// An HTTP seam that a test scripts: <see cref="Handler"/> answers each post (null means the server
/// cannot be reached). Replies arrive on the frame loop after <see cref="DelayFrames"/> frames, or
/// stay pending while <see cref="Hold"/> is set until <see cref="ReleaseHeld"/>.
/// </summary>
public sealed class ScriptedHttp(CallbackQueue callbacks) : IHttp
{
    private readonly List<(HttpRequest request, int frames)> _pending = new();
    private readonly List<HttpRequest> _held = new();

    public Func<HttpRequest, string?> Handler { get; set; } = _ => null;

    /// <summary>The HTTP status each answered post comes with.</summary>
    public Func<HttpRequest, int> Status { get; set; } = _ => 200;
    public int DelayFrames { get; set; }
    public bool Hold { get; set; }
    public List<HttpRequest> Posts { get; } = new();

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpRequest(url, form);
        Posts.Add(request);
        if (Hold) _held.Add(request);
        else Schedule(request, DelayFrames);
        return request;
    }

    public void ReleaseHeld()
    {
        foreach (var r in _held) Schedule(r, 0);
        _held.Clear();
    }

    private void Schedule(HttpRequest request, int frames)
    {
        if (frames <= 0) { callbacks.Post(() => Answer(request)); return; }
        callbacks.Post(() => Schedule(request, frames - 1));
    }

    private void Answer(HttpRequest request)
    {
        string? body;
        try { body = Handler(request); }
        catch (Exception e) { request.Fail(e.Message); return; }
        if (body is null) request.Fail("cannot connect");
        else request.Complete(Status(request), body);
    }
}
