namespace Torvela.Load;

/// <summary>The generator only ever loads a server on this machine.</summary>
public static class LoopbackUrl
{
    /// <summary>The address to post to, or an exception saying why it is refused.</summary>
    public static Uri Check(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
            throw new ArgumentException($"{text} is not an http address");
        if (url.Host is not ("127.0.0.1" or "localhost"))
            throw new ArgumentException($"{text}: only 127.0.0.1 or localhost may be loaded, not {url.Host}");
        return url;
    }
}
