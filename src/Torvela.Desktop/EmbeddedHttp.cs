using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>The HTTP seam of the game's own embedded server: posts answered in the process, replies on the frame loop.</summary>
internal sealed class EmbeddedHttp(EmbeddedServer server, CallbackQueue callbacks) : IHttp
{
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => server.Post(url, form, callbacks);

    public void AwaitPending() => SpinWait.SpinUntil(() => server.Pending == 0, server.Timeout + TimeSpan.FromSeconds(1));
}
