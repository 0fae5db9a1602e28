namespace Torvela.Platform.Seams;

/// <summary>Application control: quitting and opening a web address.</summary>
public interface IAppControl
{
    void Quit();

    void OpenUrl(string url);

    bool QuitRequested { get; }
}
