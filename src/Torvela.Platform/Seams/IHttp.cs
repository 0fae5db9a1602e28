namespace Torvela.Platform.Seams;

/// <summary>Posts URL-encoded forms; the reply arrives on the frame loop.</summary>
public interface IHttp
{
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form);

    /// <summary>
    /// Blocks until every request out on the network has its completion queued for the frame loop,
    /// at most the transport's own limit and a second. A seam whose replies come from the frames
    /// themselves (a scripted one) has nothing to wait for.
    /// </summary>
    void AwaitPending() { }
}
