using Torvela.Platform.Tasks;

namespace Torvela.Platform.Seams;

/// <summary>
/// One HTTP request and, once done, its reply. Completion is delivered on the frame loop, so a
/// frame task can simply yield the request and read it afterwards.
/// </summary>
public sealed class HttpRequest : IFrameWait
{
    public string Url { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Form { get; }

    public bool IsDone { get; private set; }

    /// <summary>The response body, or null when the request failed.</summary>
    public string? Text { get; private set; }

    /// <summary>Why the request failed (no connection, time-out), or null.</summary>
    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    public HttpRequest(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        Url = url;
        Form = form;
    }

    bool IFrameWait.KeepWaiting => !IsDone;

    /// <summary>Called on the frame loop by the HTTP seam.</summary>
    public void Complete(int status, string body)
    {
        if (IsDone) return;
        StatusCode = status;
        Text = body;
        IsDone = true;
    }

    /// <summary>Called on the frame loop by the HTTP seam.</summary>
    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }

    public string? FormValue(string key)
    {
        foreach (var kv in Form) if (kv.Key == key) return kv.Value;
        return null;
    }
}
