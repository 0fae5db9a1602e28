namespace Torvela.Platform.Seams;

/// <summary>Posts URL-encoded forms; the reply arrives on the frame loop.</summary>
public interface IHttp
{
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form);
}
