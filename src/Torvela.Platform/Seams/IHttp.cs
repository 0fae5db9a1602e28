namespace Torvela.Platform.Seams;

/// <summary>Posts URL-encoded forms; the reply arrives on the frame loop.</summary>
public interface IHttp
{
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form);

    /// <summary>
    /// Requests out on the network whose completion has not been handed to the frame loop yet. A
    /// seam whose replies come from the frames themselves (a scripted one) has none.
    /// </summary>
    int Pending => 0;

    /// <summary>How long a request may take before it fails.</summary>
    TimeSpan Timeout => TimeSpan.Zero;
}
